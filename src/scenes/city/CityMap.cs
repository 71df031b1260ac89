using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The city the levels are played in: its static scenery merged into a few meshes per 100 m square,
/// solid boxes for what the bus cannot pass, a few live props, and the data routes are made from:
/// the level starts, the named spots where the bus is served, the boom gates and the road network.
/// </summary>
public sealed class CityMap
{
    public static readonly Color SkyColor = Color.Rgb(146, 198, 240);

    private CityMap(Node root, RoadGraph roads, TrafficNet traffic, IReadOnlyList<Node> startPoints, IReadOnlyList<Node> scenery, int solids)
    {
        Root = root;
        Roads = roads;
        Traffic = traffic;
        StartPoints = startPoints;
        Scenery = scenery;
        SolidCount = solids;
    }

    public Node Root { get; }

    /// <summary>The lanes the autopilot drives and the guide arrow points along.</summary>
    public RoadGraph Roads { get; }

    /// <summary>The lanes, junctions and lights the city's traffic drives by.</summary>
    public TrafficNet Traffic { get; }

    /// <summary>Each level's start, level 1 first.</summary>
    public IReadOnlyList<Pose> LevelStarts => CitySpots.LevelStarts;

    /// <summary>A node per level start ("Level1_Start"...), placed and turned as the start.</summary>
    public IReadOnlyList<Node> StartPoints { get; }

    /// <summary>Where the bus is served, by name.</summary>
    public IReadOnlyDictionary<string, RouteSpot> Spots { get; } = CitySpots.All.ToDictionary(s => s.Name);

    public IReadOnlyList<BarrierSite> Barriers => CitySpots.Barriers;

    /// <summary>The merged scenery meshes' nodes.</summary>
    public IReadOnlyList<Node> Scenery { get; }

    public int SolidCount { get; }

    /// <summary>Builds the city under a new node "City" of <paramref name="parent"/>.</summary>
    public static CityMap Build(Node parent)
    {
        var root = parent.AddChild("City");
        var kit = new CityKit(root);
        var live = root.AddChild("Live props");
        var children = new ChildModel();

        StreetBuilder.Build(kit);
        ParkingBays.Build(kit);
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Block(kit, column, row, live, children);
        foreach (var spot in CitySpots.All.Where(s => s.Kind == SpotKind.BusStop)) Shelter(kit, spot);
        OutskirtsBuilder.Build(kit);
        SpeedSigns.Build(kit, CitySpeedZones.Build());
        PushGates(kit, live);
        var traffic = TrafficNetBuilder.Build();
        TrafficBuilder.Poles(kit, traffic);

        var starts = new List<Node>();
        var startRoot = root.AddChild("Level starts");
        foreach (var level in LevelTable.Rows)
        {
            var node = startRoot.AddChild($"Level{level.Number}_Start");
            node.LocalPosition = level.Start.Position;
            node.LocalRotation = level.Start.Rotation;
            starts.Add(node);
        }
        return new CityMap(root, CityLayout.BuildRoads(), traffic, starts, kit.Finish(), kit.SolidCount);
    }

    private static void Block(CityKit kit, int column, int row, Node live, ChildModel children)
    {
        var lot = Lot.Of(column, row);
        switch (CityLayout.UseOf(column, row))
        {
            case BlockUse.School:
                // each campus turns its main building away from the street its gates face
                var gate = CitySpots.All.Where(s => s.Kind == SpotKind.SchoolGate)
                    .Select(s => new Vector2(s.Kerb.X, s.Kerb.Z)).First(k => lot.Shrunk(-8).Contains(k));
                var toGate = gate - lot.Center;
                var back = MathF.Abs(toGate.X) > MathF.Abs(toGate.Y) ? new Vector2(-MathF.Sign(toGate.X), 0) : new Vector2(0, -MathF.Sign(toGate.Y));
                CampusBuilder.Build(kit, lot, back, column == 2 ? Color.Rgb(40, 110, 200) : Color.Rgb(30, 140, 90));
                break;
            case BlockUse.Park:
                ParkBuilder.Build(kit, lot);
                Strollers(live, children, lot, 5, "Park child");
                break;
            case BlockUse.PlayArea:
                PlayAreaBuilder.Build(kit, lot);
                Strollers(live, children, lot, 6, "Playing child");
                break;
            case BlockUse.Homes:
                HomesBuilder.Build(kit, lot);
                break;
            case BlockUse.FillingStation:
                var tyre = FillingStationBuilder.Build(kit, lot, live);
                tyre.Add(new rotatetyre());
                break;
            case BlockUse.ParkingLot:
                var drive = lot.Contains(CityLayout.LotADrive.Points[1]) ? CityLayout.LotADrive : CityLayout.LotBDrive;
                ParkingLotBuilder.Build(kit, lot, drive, drive == CityLayout.LotADrive ? CitySpots.BayA : CitySpots.BayB);
                break;
            default:
                DowntownBuilder.Build(kit, lot, CityLayout.UseOf(column, row));
                break;
        }
    }

    /// <summary>Children strolling round in circles, set walking by <see cref="childWalk"/>.</summary>
    private static void Strollers(Node live, ChildModel children, Lot lot, int count, string name)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var at = new Vector3(lot.Center.X + MathF.Cos(a) * 24, CityLayout.CurbHeight, lot.Center.Y + MathF.Sin(a) * 24);
            var child = children.Build(live, $"{name} {i + 1}", at, 0, WalkWay.Round);
            child.Require<ChildPose>().Distance = 3f + i % 3;
            child.Add(new childWalk());
        }
    }

    /// <summary>A bus shelter on the pavement beside the stop, facing the road.</summary>
    private static void Shelter(CityKit kit, RouteSpot spot)
    {
        var kerb = spot.Stop.Ahead(-4.5f).Aside(6.2f).Position + new Vector3(0, CityLayout.CurbHeight, 0);
        // the shelter's front faces the road, that is, the bus's left as it stands at the stop
        Props.Shelter(kit, kerb, spot.Stop.Yaw - 90);
    }

    /// <summary>
    /// Swing gates on the filling station's way out that the bus pushes open, and a sign by the play area
    /// that straightens when the bus brushes it.
    /// </summary>
    private static void PushGates(CityKit kit, Node live)
    {
        var drive = CityLayout.StationDrive.Points;
        var from = drive[^2];
        var to = drive[^1];
        var dir = Vector2.Normalize(to - from);
        var hinge = from + dir * 10 + RoadGraph.Right(dir) * 3.6f;
        // closed across the way: the gate's own +x runs from the hinge to the far side
        float travelYaw = Euler.YawOf(dir);
        var post = live.AddChild("Exit gate hinge");
        post.LocalPosition = new Vector3(hinge.X, CityLayout.CurbHeight, hinge.Y);
        post.LocalRotation = Euler.Yaw(travelYaw + 180);
        kit.SolidBox(post.LocalPosition, new Vector3(0.3f, 1.6f, 0.3f), Props.Metal, name: "Gate post");
        Swinging(post, "Exit gate", "Player", new Vector3(7.0f, 1.1f, 0.12f), Color.Rgb(230, 230, 230), Color.Rgb(210, 40, 40));

        var sign = live.AddChild("Play street sign base");
        var spot = CitySpots.PlayAreaWest.Stop.Ahead(12).Aside(2.2f).Position;
        sign.LocalPosition = spot + new Vector3(0, CityLayout.CurbHeight, 0);
        var board = Swinging(sign, "Play street sign", "Player1", new Vector3(1.0f, 1.6f, 0.1f), Color.Rgb(250, 200, 40), Color.Rgb(40, 40, 40), centered: true);
        board.LocalRotation = Euler.Yaw(35);
    }

    /// <summary>A board hung from its node's origin (or centred on it), a trigger the bus can touch, turned by <see cref="rotateOther"/>.</summary>
    private static Node Swinging(Node parent, string name, string tag, Vector3 size, Color color, Color stripe, bool centered = false)
    {
        var gate = parent.AddChild(name, tag);
        var center = centered ? new Vector3(0, size.Y / 2 + 0.3f, 0) : new Vector3(size.X / 2, size.Y / 2, 0);
        var mesh = new MeshBuilder(name)
            .Box(center, size, color)
            .Box(center + new Vector3(0, size.Y * 0.25f, 0), new Vector3(size.X * 0.9f, size.Y * 0.2f, size.Z + 0.02f), stripe);
        if (centered) mesh.Box(new Vector3(0, 0.15f, 0), new Vector3(0.08f, 0.3f + size.Y * 0.1f, 0.08f), Props.Metal);
        gate.Add(new MeshView { Mesh = mesh.Mesh });
        gate.Add(new BoxShape { Center = center, Size = size + new Vector3(0, 0, 0.6f), IsTrigger = true });
        gate.Add(new rotateOther());
        return gate;
    }
}
