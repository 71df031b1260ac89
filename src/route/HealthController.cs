using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>Each knock the bus takes lowers its health bar by a twentieth, until the bar is nearly empty.</summary>
public sealed class HealthController : Script
{
    public Picture? HealthBar;

    private float amount;

    protected internal override void Created() => amount = 0.05f;

    protected internal override void CollisionBegan(Node other)
    {
        var bar = Need(HealthBar);
        if (bar.FillAmount > 0.05f) bar.FillAmount -= amount;
    }
}
