using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The eight levels' routes on the city's streets, and the bus's route script with every field filled:
/// per level its markers and volumes, the children waiting at its stops and walking in and out, plus
/// the boom gates, the stop camera, the gauges, the guide arrow and the autopilot.
/// </summary>
public sealed record CityRoutes(IReadOnlyList<Node> Levels, VehicleController Controller, Autopilot Autopilot, GuideArrow Guide, RouteHud Hud,
    List<List<Node>> Markers, IReadOnlyDictionary<Node, SpotKind> Kinds)
{
    /// <summary>How full the tank is when a level starts: low, so the pumps have work to do.</summary>
    public const float FuelAtStart = 0.2f;

    /// <summary>The stop gauge starts full, so level 3's first campus drains it before it closes its doors.</summary>
    public const float StopGaugeAtStart = 1f;

    /// <summary>Builds the routes under a new node "Routes" of <paramref name="parent"/> and puts the scripts on the bus.</summary>
    /// <param name="canvas">A canvas for the route's screen pieces, drawn under the level's panels.</param>
    /// <param name="uiHide">The level's cover shown while the bus is held.</param>
    public static CityRoutes Build(Node parent, CityMap map, BusRig bus, ChaseCameraRig camera, Node canvas, Node uiHide)
    {
        var root = parent.AddChild("Routes");
        var children = new ChildModel();
        var hud = RouteHud.Build(canvas, FuelAtStart);
        hud.StopGauge.Require<Picture>().FillAmount = StopGaugeAtStart;

        var levelsRoot = root.AddChild("Levels");
        var levels = new List<Node>();
        var markers = new List<List<Node>>();
        var waiting = new List<Node?>();
        var boarding = new List<Node?>();
        var titles = new Dictionary<Node, string>();
        var kinds = new Dictionary<Node, SpotKind>();
        for (int n = 0; n < LevelTable.Count; n++)
        {
            var level = levelsRoot.AddChild("Level" + (n + 1));
            level.Hide();
            levels.Add(level);
            var list = new List<Node>();
            var route = LevelTable.Rows[n].Route;
            for (int j = 0; j < route.Count; j++)
            {
                var point = route[j];
                var spot = CitySpots.Named(point.Spot);
                var marker = RouteMarkers.Build(level, $"Point{j + 1} {spot.Name}", point.Tag, spot, first: j == 0);
                titles[marker] = RouteMarkers.GlyphOf(spot.Kind) + " " + RouteMarkers.TitleOf(spot.Kind);
                kinds[marker] = spot.Kind;
                list.Add(marker);
                if (point.Kind != PointKind.Stop) continue;
                waiting.Add(point.ChildrenWait ? Waiting(children, level, spot) : level.AddChild("Nobody waiting"));
                boarding.Add(Boarding(children, level, spot, bus.Door));
            }
            markers.Add(list);
        }

        var seated = Enumerable.Range(1, LevelTable.Count).Select(n => Seated(children, bus, n)).ToList();
        var people = root.AddChild("Alighting");
        var alighting = Alighting(children, people, "Drop_Person_Hide", bus.Door);
        var level3 = levels[2];
        var campus = new List<Node> { Alighting(children, level3, "Campus A children", bus.Door), Alighting(children, level3, "Campus B children", bus.Door) };

        var barriersRoot = root.AddChild("Barriers");
        var barriers = map.Barriers.Select((site, i) => BarrierBuilder.Build(barriersRoot, i, site)).ToList();
        var stopCamera = StopCamera(bus);

        bus.Root.Add(new HealthController { HealthBar = hud.Health });
        var controller = bus.Root.Add(new VehicleController
        {
            L1_Bus_stop = markers[0],
            L2_Bus_stop = markers[1],
            L3_Bus_Stop = markers[2],
            L4_Bus_Stop = markers[3],
            L5_Bus_Stop = markers[4],
            L6_Bus_Stop = markers[5],
            L7_Bus_Stop = markers[6],
            L8_Bus_Stop = markers[7],
            Fadein = hud.Fade,
            UI_Hide = uiHide,
            cam = stopCamera.Node,
            Cars = map.Root,
            img = hud.StopGauge,
            // stops in table order: L1, L2 first, L2 second, L4, L5, L6, L7, L8
            L1_FirstStop_Hide_Person = waiting[0],
            L2_FirstStop_Hide_Person = waiting[1],
            L2_SecondStop_Hide_Person = waiting[2],
            L4_FirstStop_Hide_Person = waiting[3],
            L5_FirstStop_Hide_Person = waiting[4],
            L6_FirstStop_Hide_Person = waiting[5],
            L7_FirstStop_Hide_Person = waiting[6],
            L8_FirstStop_Hide_Person = waiting[7],
            L1_FirstStop_Bus_child = boarding[0],
            L2_SecondStop_Bus_Child = new List<Node> { boarding[1]!, boarding[2]! },
            L4_FirstStop_Bus_Child = boarding[3],
            L5_FirstStop_Bus_Child = boarding[4],
            L6_FirstStop_Bus_Child = boarding[5],
            L7_FirstStop_Bus_Child = boarding[6],
            L8_FirstStop_Bus_Child = boarding[7],
            Internal_camera = stopCamera,
            rccCam = camera.Node,
            L1_Sit_Person = seated[0],
            L2_Sit_Person = seated[1],
            L3_Sit_Person = new List<Node> { seated[1] },
            L4_Sit_Person = seated[3],
            L5_Sit_Person = seated[4],
            L6_Sit_Person = seated[5],
            L7_Sit_Person = seated[6],
            L8_Sit_Person = seated[7],
            Drop_Person_Hide = alighting,
            L3_Drop_Person_Hide = campus,
            Barrier = barriers,
            Petrol_fill_image = hud.Fuel,
            Byesound = SoundBank.Bye,
            busdoorsound = SoundBank.Door,
        });

        hud.Watch.Route = controller;
        PlaceStopCamera(stopCamera, controller, map);
        foreach (var row in LevelTable.Rows)
            foreach (var point in row.Route)
                if (point.Kind is PointKind.Stop or PointKind.Drop)
                    hud.Watch.Captions[point.Tag] = point.Kind == PointKind.Stop ? hud.Watch.Boarding : hud.Watch.Alighting;

        var allMarkers = markers.SelectMany(m => m).ToList();
        var autopilot = bus.Root.Add(new Autopilot { Drive = bus.Drive, Roads = map.Roads, Markers = allMarkers });
        bus.Root.Add(new StuckReset { Drive = bus.Drive, Roads = map.Roads, Markers = allMarkers, Camera = camera.Chase });
        bus.Root.Add(new DrivingAssists { Roads = map.Roads, Markers = allMarkers });
        var guideNode = root.AddChild("Guide");
        var arrow = guideNode.AddChild("Guide arrow");
        arrow.Add(new MeshView { Mesh = GuideArrowMesh(), Shader = "Unlit" });
        var guide = guideNode.Add(new GuideArrow { Bus = bus.Root, Arrow = arrow, Display = hud.GuidePanel, Text = hud.GuideText, Distance = hud.GuideDistance, Turn = hud.GuideTurn, TurnHint = hud.GuideHint, Roads = map.Roads, Markers = allMarkers, Titles = titles });
        return new CityRoutes(levels, controller, autopilot, guide, hud, markers, kinds);
    }

    /// <summary>Three children on the pavement by the stop, facing the road.</summary>
    private static Node Waiting(ChildModel children, Node level, RouteSpot spot) =>
        children.Group(level, "Waiting at " + spot.Name, Kerb(spot), spot.Stop.Yaw - 90, WalkWay.InPlace, null);

    /// <summary>The same three, hidden until the doors open, then walking from the kerb into the bus.</summary>
    private static Node Boarding(ChildModel children, Node level, RouteSpot spot, Node door)
    {
        var group = children.Group(level, "Boarding at " + spot.Name, Kerb(spot), spot.Stop.Yaw - 90, WalkWay.IntoBus, door);
        group.Hide();
        return group;
    }

    private static Node Alighting(ChildModel children, Node parent, string name, Node door)
    {
        var group = children.Group(parent, name, new Vector3(0, CityLayout.CurbHeight, 0), 0, WalkWay.OutOfBus, door);
        group.Hide();
        return group;
    }

    /// <summary>Three children in the seats behind the door, legs forward; shown once they have boarded.</summary>
    private static Node Seated(ChildModel children, BusRig bus, int level)
    {
        var group = children.Group(bus.Seats, $"Level{level} seated", Vector3.Zero, 0, WalkWay.InPlace, null, seated: true);
        for (int i = 0; i < 3; i++)
            group.Child(i).LocalPosition = bus.SeatSpots[i + 2 * (level % 4)] - new Vector3(0, ChildModel.HipHeight, 0);
        group.Hide();
        return group;
    }

    private static Vector3 Kerb(RouteSpot spot) => spot.Queue + new Vector3(0, CityLayout.CurbHeight, 0);

    /// <summary>Gives the stop camera, for every route point, a place with a clear picture of the door and the kerb there.</summary>
    private static void PlaceStopCamera(ViewCamera camera, VehicleController controller, CityMap map)
    {
        var solids = StopCameraSpots.Solids(map.Root);
        var pose = camera.Node.Add(new StopCameraPose { Route = controller });
        // the pumps keep the chase camera: the stop camera is for stops, drop-offs and bays
        foreach (var row in LevelTable.Rows)
            foreach (var point in row.Route)
                if (point.Kind != PointKind.Refuel) pose.Spots[point.Tag] = StopCameraSpots.Choose(CitySpots.Named(point.Spot), BusNose, solids);
    }

    /// <summary>From the bus's origin to the front of its foremost box, which a route volume catches.</summary>
    public const float BusNose = BusShape.Front + 0.2f;

    /// <summary>The camera that takes over at a stop: ahead of the bus on its door side, looking back at the door and the kerb.</summary>
    private static ViewCamera StopCamera(BusRig bus)
    {
        var node = bus.Root.AddChild("StopCamera");
        var spot = StopCameraSpots.Local(StopCameraSpots.Candidates[0]);
        node.LocalPosition = spot.Position;
        node.LocalRotation = spot.Rotation;
        var view = node.Add(new ViewCamera { FieldOfView = 55, Near = 0.2f, Far = 650, Depth = 10, Background = CityMap.SkyColor });
        node.Hide();
        return view;
    }

    /// <summary>A flat chevron pointing along +z, for the arrow hovering over the bus.</summary>
    private static Mesh GuideArrowMesh()
    {
        var colour = UiKit.AccentYellow;
        var mesh = new MeshBuilder("guide arrow")
            .Box(new Vector3(0, 0, -0.9f), new Vector3(0.8f, 0.25f, 2.4f), colour)
            .Box(new Vector3(-0.7f, 0, 0.7f), new Vector3(0.5f, 0.25f, 2.3f), colour, -40)
            .Box(new Vector3(0.7f, 0, 0.7f), new Vector3(0.5f, 0.25f, 2.3f), colour, 40);
        return mesh.Mesh;
    }
}
