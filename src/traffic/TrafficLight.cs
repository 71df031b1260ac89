using SchoolBus.Platform;

namespace SchoolBus.Traffic;

/// <summary>
/// A light head on its pole, facing one arm's arriving traffic, with the walk light for the zebra across
/// that arm below it. Shows the junction's cycle by swapping between its lit looks.
/// </summary>
public sealed class TrafficLight : Script
{
    /// <summary>What it shows the traffic it faces: "green", "amber" or "red".</summary>
    public string state = "red";

    /// <summary>Whether its walk light is lit.</summary>
    public bool walk;

    public TrafficDirector? Traffic;
    public int Junction, Arm;
    public MeshView? Head;
    public Mesh? GreenLook, AmberLook, RedLook, RedWalkLook;

    private int shown = -1;

    protected internal override void Frame()
    {
        var traffic = Traffic ?? throw new SceneReferenceException($"{Node.Path}: TrafficLight has no Traffic");
        var now = traffic.LightOf(Junction, Arm);
        walk = traffic.WalkOf(Junction, Arm);
        int look = now == LightState.Red && walk ? 3 : (int)now;
        if (look == shown) return;
        shown = look;
        state = SignalTiming.NameOf(now);
        if (Head != null) Head.Mesh = look switch { 0 => GreenLook, 1 => AmberLook, 2 => RedLook, _ => RedWalkLook };
    }
}
