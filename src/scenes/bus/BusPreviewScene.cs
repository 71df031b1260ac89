using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Bus;

/// <summary>
/// A small test yard for the bus: two crossing streets between blocks, a wall to drive into, the chase
/// camera and the on-screen controls with their mode switch. Reached with --scene "Bus Preview".
/// </summary>
public static class BusPreviewScene
{
    public const string Name = "Bus Preview";

    public static void Register(SceneDirector scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var world = scene.AddRoot("Yard");
        var ground = new MeshBuilder("yard ground");
        ground.Ground(new Vector3(0, -0.01f, 0), 400, 400, Color.Rgb(96, 140, 80));
        ground.Ground(new Vector3(0, 0, 0), 14, 400, Color.Rgb(70, 72, 78));
        ground.Ground(new Vector3(0, 0.001f, 60), 400, 14, Color.Rgb(70, 72, 78));
        for (float z = -195; z < 200; z += 8)
            ground.Ground(new Vector3(0, 0.003f, z), 0.25f, 3.5f, Color.Rgb(240, 240, 230));
        ground.Attach(world, "Ground");

        var blocks = new MeshBuilder("yard blocks");
        var palette = new[] { Color.Rgb(190, 120, 90), Color.Rgb(150, 160, 175), Color.Rgb(210, 190, 150), Color.Rgb(120, 140, 160) };
        int n = 0;
        foreach (float x in new[] { -22f, 22f })
            for (float z = -100; z <= 160; z += 26)
            {
                if (MathF.Abs(z - 60) < 14) continue;
                float h = 8 + (n * 7 % 13);
                var size = new Vector3(20, h, 20);
                var centre = new Vector3(x, h / 2, z);
                blocks.Box(centre, size, palette[n++ % palette.Length]);
                Solid(world, "Block", centre, size);
            }
        var wallCentre = new Vector3(0, 1, 150);
        blocks.Box(wallCentre, new Vector3(14, 2, 1), Color.Rgb(200, 60, 50));
        Solid(world, "Wall", wallCentre, new Vector3(14, 2, 1));
        blocks.Attach(world, "Blocks");

        var bus = BusRig.Build(world);
        bus.Root.LocalPosition = new Vector3(3, 0, -40);

        var camera = ChaseCameraRig.Build(scene);
        camera.Chase.Target = bus.Root;

        var canvas = UiKit.Canvas(scene, "Controls Canvas");
        var controls = DriveControlsRig.Build(canvas);
        var cycle = controls.ControlSwitch.Add(new CustomControls
        {
            SteeringButton = controls.SteeringButton,
            LeftRightButton = controls.LeftRightButton,
            MobileTiltButton = controls.MobileTiltButton,
            LeftMove = controls.LeftMove,
            RightMove = controls.RightMove,
        });
        controls.ControlSwitch.Require<TapButton>().Bind(cycle.ChangeControl);
    }

    private static void Solid(Node world, string name, Vector3 centre, Vector3 size)
    {
        var node = world.AddChild(name);
        node.LocalPosition = centre;
        node.Add(new BoxShape { Size = size });
    }
}
