using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// The bus's route script. Each level's route is a chain of tagged trigger volumes; entering one
/// freezes the bus and moves the markers on (<see cref="RouteArrivals"/>), staying inside runs the
/// doors, the children and the gauges once per physics step (<see cref="RouteStays"/>).
/// </summary>
public sealed class VehicleController : Script
{
    public List<Node> L1_Bus_stop = new();
    public List<Node> L2_Bus_stop = new();
    public List<Node> L3_Bus_Stop = new();
    public List<Node> L4_Bus_Stop = new();
    public List<Node> L5_Bus_Stop = new();
    public List<Node> L6_Bus_Stop = new();
    public List<Node> L7_Bus_Stop = new();
    public List<Node> L8_Bus_Stop = new();
    public Node? Fadein;
    public Node? UI_Hide;
    public Node? cam;
    public Node? Cars;
    public Node? img;
    private Picture? img2;
    public Node? L1_FirstStop_Hide_Person;
    public Node? L2_FirstStop_Hide_Person;
    public Node? L2_SecondStop_Hide_Person;
    public Node? L4_FirstStop_Hide_Person;
    public Node? L5_FirstStop_Hide_Person;
    public Node? L6_FirstStop_Hide_Person;
    public Node? L7_FirstStop_Hide_Person;
    public Node? L8_FirstStop_Hide_Person;
    public Node? L1_FirstStop_Bus_child;
    public List<Node> L2_SecondStop_Bus_Child = new();
    public Node? L4_FirstStop_Bus_Child;
    public Node? L5_FirstStop_Bus_Child;
    public Node? L6_FirstStop_Bus_Child;
    public Node? L7_FirstStop_Bus_Child;
    public Node? L8_FirstStop_Bus_Child;
    public ViewCamera? Internal_camera;
    public Node? rccCam;
    public Node? L1_Sit_Person;
    public Node? L2_Sit_Person;
    public List<Node> L3_Sit_Person = new();
    public Node? L4_Sit_Person;
    public Node? L5_Sit_Person;
    public Node? L6_Sit_Person;
    public Node? L7_Sit_Person;
    public Node? L8_Sit_Person;
    public Node? Drop_Person_Hide;
    public List<Node> L3_Drop_Person_Hide = new();
    public List<Node> Barrier = new();
    public Picture? Petrol_fill_image;
    private LevelManage? lms;
    public AudioClip? Byesound;
    public AudioClip? busdoorsound;

    /// <summary>The route's one-time progress, held by the running scene.</summary>
    [DumpInline] public RouteProgress Progress => Scene.Shared<RouteProgress>();

    private Node? ColliFalse;
    private Node? storage;

    // A parking bay schedules the win once, however long the bus stands in it.
    private bool parkingWinScheduled;

    /// <summary>The stop gauge moves by this much per physics step.</summary>
    public const float GaugeStep = 0.001f;

    public Node? LastEntered => ColliFalse;
    public Node? Serving => storage;
    public Picture? StopGauge => img2;

    protected internal override void Started()
    {
        parkingWinScheduled = false;

        ShowFade();
        lms = FindScript<LevelManage>();
        img2 = Need(img).Require<Picture>();
    }

    protected internal override void TriggerEntered(Node other)
    {
        ColliFalse = other;
        if (OpenBarrier(other.Tag)) return;
        RouteArrivals.Run(this, other.Tag);
    }

    protected internal override void TriggerStay(Node other) => RouteStays.Run(this, other);

    // ---- delayed calls (scheduled by name) --------------------------------------------------

    private void FadeDelay() => Need(Fadein).Hide();

    private void Camera_Change()
    {
        Need(rccCam).Hide();
        Need(Internal_camera).Node.Show();
    }

    private void byeSoundDelay() => Node.Child(2).Require<AudioEmitter>().PlayOnce(Byesound);

    private void Delay()
    {
        Need(storage).Hide();
        var chase = Need(rccCam);
        chase.Show();
        chase.Require<AudioEmitter>().Enabled = true;
        Need(Internal_camera).Node.Hide();
        Need(UI_Hide).Hide();
        Release();
    }

    private void DialogBoxDelay()
    {
        Need(UI_Hide).Hide();
        Need(lms).onComplete();
    }

    // ---- barriers --------------------------------------------------------------------------

    private static readonly string[] BarrierTags = { "Barrier0", "Barrier1", "Barrier2" };

    private bool OpenBarrier(string tag)
    {
        int index = Array.IndexOf(BarrierTags, tag);
        if (index < 0) return false;
        Barrier[index].Require<AnimationPlayer>().Play("BarrierAnim");
        Need(ColliFalse).Hide();
        return true;
    }

    // ---- small steps shared by the route tables ----------------------------------------------

    internal void Freeze() => Node.Require<Body>().Kinematic = true;

    internal void Release() => Node.Require<Body>().Kinematic = false;

    internal void ShowFade()
    {
        var fade = Need(Fadein);
        fade.Show();
        fade.Require<AnimationPlayer>().Play("FadeIn");
        CallLater(FadeDelay, 5);
    }

    internal void ScheduleCameraChange(float seconds) => CallLater(Camera_Change, seconds);

    internal void ScheduleDelay() => CallLater(Delay, 3);

    internal void ScheduleWin() => CallLater(DialogBoxDelay, 3);

    internal void ScheduleFarewell() => CallLater(byeSoundDelay, 3);

    /// <summary>Schedules the win of a parking bay, once per scene.</summary>
    internal void ScheduleParkingWin()
    {
        if (parkingWinScheduled) return;
        parkingWinScheduled = true;
        ScheduleWin();
    }

    internal void Serve(Node volume) => storage = volume;

    internal Node Door => Node.Child(0);

    internal Node Hud => Need(UI_Hide);

    internal Picture Gauge => Need(img2);

    internal Picture Fuel => Need(Petrol_fill_image);

    internal Node ChaseCameraNode => Need(rccCam);

}
