using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>What the bus does at a spot, which decides how the spot is dressed.</summary>
public enum SpotKind
{
    BusStop, SchoolGate, Park, PlayArea, Home, Pumps, ParkingBay,
}

/// <summary>
/// A place on a lane where the bus is served. <see cref="Stop"/> is where the bus's nose comes to rest,
/// facing its way of travel; the kerb lies to its right.
/// </summary>
public sealed record RouteSpot(string Name, SpotKind Kind, Pose Stop)
{
    /// <summary>Length of the zone ahead of the stop line that catches the bus's nose.</summary>
    public const float ZoneLength = 7f;
    public const float ZoneWidth = 6f;

    /// <summary>About where the bus's door stands once it has stopped.</summary>
    public Vector3 Door => Stop.Ahead(-3f).Aside(1.3f).Position;

    /// <summary>On the pavement beside the door, where children wait and where they walk to.</summary>
    public Vector3 Kerb => Stop.Ahead(-3f).Aside(5f).Position;

    /// <summary>On the pavement a few steps behind the door, where children wait for the bus.</summary>
    public Vector3 Queue => Stop.Ahead(-7f).Aside(5f).Position;

    /// <summary>The middle of the catching zone.</summary>
    public Vector3 ZoneCenter => Stop.Ahead(ZoneLength / 2).Position;
}
