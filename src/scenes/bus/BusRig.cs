using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using static SchoolBus.Scenes.Bus.BusShape;

namespace SchoolBus.Scenes.Bus;

/// <summary>
/// The school bus, ready to drive. Child order matters to the route script: [0] the door, [1] the
/// body, [2] the speaker for the farewell sound. Points are in the bus's own space.
/// </summary>
public sealed record BusRig(
    Node Root,
    Body Body,
    VehicleDrive Drive,
    Node Door,
    Node BodyMesh,
    Node Speaker,
    Node BusCube,
    IReadOnlyList<Node> Wheels,
    Node AudioSources,
    AudioEmitter Engine,
    Node Seats,
    IReadOnlyList<Vector3> SeatSpots,
    Vector3 DoorStep,
    Vector3 DoorEntry)
{
    public const string RootName = "Bus", RootTag = "Bus", CubeTag = "Bus_Cube", AudioSourcesName = "All Audio Sources";

    public AnimationPlayer DoorAnimation => Door.Require<AnimationPlayer>();

    public static BusRig Build(Node parent)
    {
        var root = parent.AddChild(RootName, RootTag);
        var body = root.Add(new Body { Mass = 11000f });
        root.Add(new BoxShape { Center = new Vector3(0, (0.3f + Height) / 2, 0), Size = new Vector3(Width, Height - 0.3f, Length) });
        var drive = root.Add(new VehicleDrive());
        root.Add(new ShadowCaster { Footprint = new Vector2(Width + 0.5f, Length + 0.6f), Strength = 0.6f });

        var door = BusDoor.Build(root);
        var bodyMesh = root.AddChild("Bus_Body");
        bodyMesh.Add(new MeshView { Mesh = BusModel.Body() });
        root.Add(new BodyBounce { Vehicle = drive, Body = bodyMesh });
        var speaker = root.AddChild("Speaker");
        speaker.LocalPosition = new Vector3(Side, 2f, DoorMiddle);
        speaker.Add(new AudioEmitter { InWorld = true });

        var cube = root.AddChild("Bus_Cube", CubeTag);
        cube.Add(new BoxShape { IsTrigger = true, Center = new Vector3(0, Height / 2, 0), Size = new Vector3(Width + 0.3f, Height, Length + 0.4f) });

        var wheels = BuildWheels(root, out var steered);
        root.Add(new WheelSpin { Vehicle = drive, Wheels = wheels.ToList(), Steered = steered, Radius = WheelRadius });

        var audio = root.AddChild(AudioSourcesName);
        audio.LocalPosition = new Vector3(0, 1f, FrontAxle);
        // one source per layer of the engine's sound, all in the container the time-up silences
        var voice = SoundBank.Engine;
        var layers = new List<AudioEmitter>();
        for (int i = 0; i < EngineMix.LayerCount; i++)
            layers.Add(audio.Add(new AudioEmitter { Loop = voice[i], LoopVolume = 0, InWorld = true, PausesWithGame = true }));
        var engine = layers[0];
        audio.Add(new EngineSound { Vehicle = drive, Voice = voice, Layers = layers });

        var seats = root.AddChild("Seats");
        seats.LocalPosition = new Vector3(0, SeatHeight, 0);

        return new BusRig(root, body, drive, door, bodyMesh, speaker, cube, wheels, audio, engine, seats, SeatLayout(), BusShape.DoorStep, BusShape.DoorEntry);
    }

    private static List<Node> BuildWheels(Node root, out List<Node> steered)
    {
        var frontMesh = BusModel.Wheel(0.32f);
        var rearMesh = BusModel.Wheel(0.5f);
        var wheels = new List<Node>();
        steered = new List<Node>();
        foreach (var (name, x, z, front) in new[]
        {
            ("Wheel_FL", -(Side - 0.17f), FrontAxle, true), ("Wheel_FR", Side - 0.17f, FrontAxle, true),
            ("Wheel_RL", -(Side - 0.26f), RearAxle, false), ("Wheel_RR", Side - 0.26f, RearAxle, false),
        })
        {
            var wheel = root.AddChild(name);
            wheel.LocalPosition = new Vector3(x, WheelRadius, z);
            wheel.Add(new MeshView { Mesh = front ? frontMesh : rearMesh });
            wheels.Add(wheel);
            if (front) steered.Add(wheel);
        }
        return wheels;
    }

    /// <summary>Two seats each side of the aisle, row after row from behind the door to the back, relative to <see cref="Seats"/>.</summary>
    private static List<Vector3> SeatLayout()
    {
        var spots = new List<Vector3>();
        for (float z = DoorMiddle - DoorWidth / 2 - 0.6f; z > Rear + 0.6f; z -= 0.95f)
            foreach (float x in new[] { -0.85f, -0.4f, 0.4f, 0.85f })
                spots.Add(new Vector3(x, 0, z));
        return spots;
    }
}
