using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// On a route marker: its volume wakes when the marker is first shown, so a point can only be served
/// once it is the current one. Hiding the marker on arrival leaves the volume serving the bus.
/// </summary>
public sealed class RoutePointGate : Script
{
    public Node? Volume;

    protected internal override void Activated() =>
        Need(Volume).Show();
}
