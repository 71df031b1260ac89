using SchoolBus.Platform;

namespace SchoolBus.Traffic;

/// <summary>
/// A solid box lent to one of the cars near the bus, so the bus cannot drive through it. Only those
/// few are solid, so the physics does not refresh a moving box for every car on every step.
/// </summary>
public sealed class TrafficCollider : Script
{
    public TrafficDirector? Traffic;

    /// <summary>The car it stands for, or -1.</summary>
    public int Car = -1;

    protected internal override void CollisionBegan(Node other)
    {
        if (Car >= 0) Traffic?.Bumped(Car, other);
    }
}
