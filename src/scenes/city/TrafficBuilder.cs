using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Score;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The city's traffic: the light poles (merged into the city's meshes) with a head on each facing its
/// arm's arriving traffic, the pools of vehicles (tagged "Traffic") and pedestrians (tagged "Pedestrian"),
/// and the director that runs them.
/// </summary>
public static class TrafficBuilder
{
    public const string TrafficTag = "Traffic", PedestrianTag = "Pedestrian";

    /// <summary>Builds the poles into <paramref name="kit"/>; call before the kit is finished.</summary>
    public static void Poles(CityKit kit, TrafficNet net)
    {
        var dark = Color.Rgb(52, 56, 60);
        foreach (var junction in net.Junctions)
        {
            if (!junction.Signalled) continue;
            for (int a = 0; a < junction.Arms.Count; a++)
            {
                var foot = PoleFoot(junction, a);
                var at = new Vector3(foot.X, CityLayout.CurbHeight, foot.Y);
                kit.Prop(at, mesh => mesh.Cylinder(at + new Vector3(0, 1.8f, 0), 0.09f, 3.6f, dark, 8));
                kit.Solid(at + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), name: "Light pole");
            }
        }
    }

    /// <summary>On the kerb to the right of the arriving traffic, just past its stop line.</summary>
    private static Vector2 PoleFoot(TrafficJunction junction, int arm)
    {
        var outward = junction.Arms[arm];
        var arriving = -outward;
        return junction.Center + outward * (TrafficNet.StopLine + 0.8f) + RoadGraph.Right(arriving) * (TrafficNet.HalfRoad + 0.7f);
    }

    public static TrafficDirector Build(Node parent, TrafficNet net, Node bus, IReadOnlyList<Node> cameras)
    {
        var root = parent.AddChild("Traffic");
        var director = root.Add(new TrafficDirector
        {
            Net = net,
            Bus = bus,
            Cameras = cameras.ToList(),
            Paints = TrafficModels.Paints.ToList(),
            Horn = SoundBank.Horn,
        });
        Heads(root, net, director);

        var shapes = Enumerable.Range(0, 3).Select(TrafficModels.Car).ToArray();
        var lefts = Enumerable.Range(0, 3).Select(k => TrafficModels.Indicator(k, -1)).ToArray();
        var rights = Enumerable.Range(0, 3).Select(k => TrafficModels.Indicator(k, 1)).ToArray();
        var carRoot = root.AddChild("Cars");
        for (int i = 0; i < CarKinds.PoolCars; i++)
        {
            int kind = CarKinds.KindOf(i);
            var size = CarKinds.Sizes[kind];
            var car = carRoot.AddChild($"Traffic car {i + 1}", TrafficTag);
            car.Add(new MeshView { Mesh = shapes[kind].Trim });
            car.Add(new AudioEmitter { Loop = SoundBank.Engine.Low, LoopVolume = 0, LoopPitch = 0.9f, Enabled = false });
            var script = car.Add(new TrafficCar());
            var paint = car.AddChild("Paint");
            paint.Add(new MeshView { Mesh = shapes[kind].Paint });
            var lamps = car.AddChild("Indicator");
            lamps.Add(new MeshView { Mesh = lefts[kind], Shader = "Unlit", Enabled = false });
            script.LeftLamps = lefts[kind];
            script.RightLamps = rights[kind];
            director.Cars.Add(car);
        }

        var colliders = root.AddChild("Colliders");
        for (int i = 0; i < TrafficDirector.Colliders; i++)
        {
            // tagged apart from the cars themselves, so that a knock on one is scored as hitting a car
            var box = colliders.AddChild($"Traffic collider {i + 1}", DrivingScore.TrafficSolidTag);
            box.LocalPosition = new Vector3(0, -50, 0);
            box.Add(new BoxShape { Enabled = false });
            box.Add(new TrafficCollider { Traffic = director });
            director.Solids.Add(box);
        }

        var looks = Enumerable.Range(0, 4).Select(TrafficModels.Person).ToArray();
        var peopleRoot = root.AddChild("Pedestrians");
        for (int i = 0; i < CarKinds.PoolWalkers; i++)
        {
            var person = peopleRoot.AddChild($"Pedestrian {i + 1}", PedestrianTag);
            person.Add(new MeshView { Mesh = looks[i % looks.Length] });
            person.Add(new Pedestrian());
            director.People.Add(person);
        }
        return director;
    }

    private static void Heads(Node root, TrafficNet net, TrafficDirector director)
    {
        var looks = Enumerable.Range(0, 4).Select(TrafficModels.Head).ToArray();
        var lights = root.AddChild("Lights");
        for (int j = 0; j < net.Junctions.Count; j++)
        {
            var junction = net.Junctions[j];
            if (!junction.Signalled) continue;
            for (int a = 0; a < junction.Arms.Count; a++)
            {
                var foot = PoleFoot(junction, a);
                var outward = junction.Arms[a];
                var head = lights.AddChild($"Light {junction.Center.X:0},{junction.Center.Y:0} {ArmName(outward)}");
                head.LocalPosition = new Vector3(foot.X, CityLayout.CurbHeight + 3.2f, foot.Y);
                // facing back along the arm, at the drivers coming in
                head.LocalRotation = Euler.Yaw(Euler.YawOf(outward));
                var view = head.Add(new MeshView { Mesh = looks[2], Shader = "Unlit" });
                head.Add(new TrafficLight
                {
                    Traffic = director,
                    Junction = j,
                    Arm = a,
                    Head = view,
                    GreenLook = looks[0],
                    AmberLook = looks[1],
                    RedLook = looks[2],
                    RedWalkLook = looks[3],
                });
            }
        }
    }

    private static string ArmName(Vector2 outward) =>
        MathF.Abs(outward.Y) >= MathF.Abs(outward.X) ? (outward.Y > 0 ? "north" : "south") : (outward.X > 0 ? "east" : "west");
}
