using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// A prop the bus's front box swings round: "Player" props turn a quarter about the vertical, "Player1"
/// props straighten. The turn is set, not added, and nothing turns it back.
/// </summary>
public sealed class rotateOther : Script
{
    public const string BusTag = "Bus_Cube";

    protected internal override void TriggerEntered(Node other)
    {
        if (other.Tag != BusTag) return;
        if (Node.Tag == "Player") Node.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        else if (Node.Tag == "Player1") Node.LocalRotation = Euler.ToQuaternion(0, 0, 0);
    }
}
