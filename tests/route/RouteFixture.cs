using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

/// <summary>
/// A bare route scene: a bus with its route script, every marker, group and gauge the route tables
/// read, and a level manager to win with. Volumes are plain tagged nodes handed to the handlers.
/// </summary>
internal sealed class RouteFixture
{
    public readonly TestWorld World;
    public VehicleController Route = null!;
    public Node Bus = null!;
    public Body Body = null!;
    public Node Hud = null!;
    public Node Fade = null!;
    public Node ChaseCamera = null!;
    public ViewCamera StopCamera = null!;
    public Picture Fuel = null!;
    public LevelManage Manager = null!;
    private Scene scene = null!;

    public RouteFixture(Action<VehicleController>? adjust = null)
    {
        World = new TestWorld(s => Build(s, adjust));
    }

    public Picture Gauge => Route.StopGauge!;

    public Node Volume(string tag)
    {
        var volume = scene.AddRoot(tag, tag);
        return volume;
    }

    /// <summary>Enters a volume as the physics world would report it, errors logged as the engine logs them.</summary>
    public void Enter(Node volume) => World.Engine.Invoke(Route, "TriggerEntered", () => Route.TriggerEntered(volume));

    /// <summary>Physics steps inside a volume, without advancing time.</summary>
    public void Stay(Node volume, int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Engine.Invoke(Route, "TriggerStay", () => Route.TriggerStay(volume));
    }

    public static Node Marker(Node parent, string name, bool shown = false)
    {
        var marker = parent.AddChild(name);
        marker.AddChild("Ring");
        marker.AddChild("Arrow");
        marker.Active = shown;
        return marker;
    }

    public static Node Group(Node parent, string name)
    {
        var group = parent.AddChild(name);
        for (int i = 0; i < 3; i++) group.AddChild("Child" + i).Add(new Animator());
        group.Hide();
        return group;
    }

    public static bool Walking(Node group) => group.Children.Take(3).All(c => c.Get<Animator>()!.GetFlag("ToWalk"));

    private void Build(Scene s, Action<VehicleController>? adjust)
    {
        scene = s;
        var levels = s.AddRoot("Levels");
        var ui = s.AddRoot("UI");
        Hud = ui.AddChild("UI_Hide");
        Hud.Hide();
        Fade = ui.AddChild("Fade");
        Fade.Add(new AnimationPlayer()).Add(new AnimationClip("FadeIn"));
        var gauge = ui.AddChild("Gauge");
        gauge.Add(new Picture());
        var fuel = ui.AddChild("Fuel");
        Fuel = fuel.Add(new Picture { FillAmount = 0.1f });
        fuel.Hide();

        ChaseCamera = s.AddRoot("RCCCamera");
        ChaseCamera.Add(new AudioEmitter());
        var stop = s.AddRoot("StopCamera");
        StopCamera = stop.Add(new ViewCamera());
        stop.Hide();

        Bus = s.AddRoot("Bus", "Bus");
        Body = Bus.Add(new Body());
        var door = Bus.AddChild("Door");
        door.Add(new AudioEmitter());
        door.Add(new AnimationPlayer()).Add(new AnimationClip("DoorAnim")).Add(new AnimationClip("Door_Close_Anim"));
        Bus.AddChild("Bus_Body");
        Bus.AddChild("Speaker").Add(new AudioEmitter());

        var managerNode = s.AddRoot("LevelManager");
        managerNode.Add(new AudioEmitter());
        Manager = managerNode.Add(new LevelManage
        {
            LevelCompleteSound = new AudioClip("complete", new float[10]),
            everything_panels = ui.AddChild("everything_panels"),
            crossbutton = ui.AddChild("crossbutton"),
            UI_Hide = Hud,
        });
        Manager.Enabled = false; // its countdown is not under test here

        List<Node> Markers(string level, int count) =>
            Enumerable.Range(0, count).Select(i => Marker(levels, $"{level}_Marker{i}", shown: i == 0)).ToList();

        Route = Bus.Add(new VehicleController
        {
            L1_Bus_stop = Markers("L1", 2),
            L2_Bus_stop = Markers("L2", 3),
            L3_Bus_Stop = Markers("L3", 2),
            L4_Bus_Stop = Markers("L4", 3),
            L5_Bus_Stop = Markers("L5", 3),
            L6_Bus_Stop = Markers("L6", 3),
            L7_Bus_Stop = Markers("L7", 2),
            L8_Bus_Stop = Markers("L8", 4),
            Fadein = Fade,
            UI_Hide = Hud,
            img = gauge,
            L1_FirstStop_Hide_Person = levels.AddChild("L1_Waiting"),
            L2_FirstStop_Hide_Person = levels.AddChild("L2_Waiting1"),
            L2_SecondStop_Hide_Person = levels.AddChild("L2_Waiting2"),
            L4_FirstStop_Hide_Person = levels.AddChild("L4_Waiting"),
            L5_FirstStop_Hide_Person = levels.AddChild("L5_Waiting"),
            L6_FirstStop_Hide_Person = levels.AddChild("L6_Waiting"),
            L7_FirstStop_Hide_Person = levels.AddChild("L7_Waiting"),
            L8_FirstStop_Hide_Person = levels.AddChild("L8_Waiting"),
            L1_FirstStop_Bus_child = Group(levels, "L1_Boarding"),
            L2_SecondStop_Bus_Child = new() { Group(levels, "L2_Boarding1"), Group(levels, "L2_Boarding2") },
            L4_FirstStop_Bus_Child = Group(levels, "L4_Boarding"),
            L5_FirstStop_Bus_Child = Group(levels, "L5_Boarding"),
            L6_FirstStop_Bus_Child = Group(levels, "L6_Boarding"),
            L7_FirstStop_Bus_Child = Group(levels, "L7_Boarding"),
            L8_FirstStop_Bus_Child = Group(levels, "L8_Boarding"),
            Internal_camera = StopCamera,
            rccCam = ChaseCamera,
            L1_Sit_Person = Group(Bus, "L1_Seated"),
            L2_Sit_Person = Group(Bus, "L2_Seated"),
            L4_Sit_Person = Group(Bus, "L4_Seated"),
            L5_Sit_Person = Group(Bus, "L5_Seated"),
            L6_Sit_Person = Group(Bus, "L6_Seated"),
            L7_Sit_Person = Group(Bus, "L7_Seated"),
            L8_Sit_Person = Group(Bus, "L8_Seated"),
            Drop_Person_Hide = Group(levels, "Alighting"),
            L3_Drop_Person_Hide = new() { Group(levels, "L3_Alighting1"), Group(levels, "L3_Alighting2") },
            Barrier = Enumerable.Range(0, 3).Select(i =>
            {
                var b = levels.AddChild("Barrier" + i);
                b.Add(new AnimationPlayer()).Add(new AnimationClip("BarrierAnim"));
                return b;
            }).ToList(),
            Petrol_fill_image = Fuel,
            Byesound = new AudioClip("bye", new float[10]),
            busdoorsound = new AudioClip("door", new float[10]),
        });
        adjust?.Invoke(Route);
    }
}
