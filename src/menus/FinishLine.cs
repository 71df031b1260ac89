using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The older level's goal: when the bus reaches this volume the countdown stops, the bus is held and
/// the level-complete panel opens.
/// </summary>
public sealed class FinishLine : Script
{
    public string VehicleTag = "Bus";
    public Node? Bus;
    public TimeCounter? Timer;
    public GameController? Controller;
    private bool reached;

    protected internal override void TriggerEntered(Node other)
    {
        if (reached || other.Tag != VehicleTag) return;
        reached = true;
        if (Timer != null) Timer.check = false;
        if (Bus?.Get<Body>() is { } body)
        {
            body.Velocity = default;
            body.Kinematic = true;
        }
        Need(Controller).OnLevelComplete();
    }
}
