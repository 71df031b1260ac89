namespace SchoolBus.Route;

/// <summary>What the city's traffic asks of a bus driving a route: where along it the bus must stop.</summary>
public interface ITrafficAhead
{
    /// <summary>
    /// Metres from the bus's nose, along <paramref name="route"/>, to the first place it must stop short
    /// of (a red light's stop line, a vehicle, a zebra someone is on); infinity when the way is clear.
    /// </summary>
    float ClearAhead(RouteFollower route, float noseAhead, float speed);

    /// <summary>How fast what the last <see cref="ClearAhead"/> stopped for moves along the route, m/s (0 for a stop line or a zebra).</summary>
    float AheadSpeed { get; }

    /// <summary>Whether what the last <see cref="ClearAhead"/> stopped for has itself been waiting for the bus a while: the bus must make room.</summary>
    bool WaitsForBus { get; }

    /// <summary>Whether a vehicle in front of the bus still stands waiting for it to get out of the way.</summary>
    bool HeldUpInFront();
}
