using System.Numerics;

namespace SchoolBus.Scenes.Bus;

/// <summary>
/// Measurements of the school bus, in metres, in the bus's own space: x to its right, y up from the
/// road, z forward, origin on the road under the middle of the bus.
/// </summary>
public static class BusShape
{
    public const float Length = 11f, Width = 2.5f, Height = 3f;
    public const float Front = Length / 2, Rear = -Length / 2, Side = Width / 2;

    /// <summary>The passenger box ends here; the engine hood sits in front of it.</summary>
    public const float CabinFront = 4f;

    public const float FrontAxle = 4.4f, RearAxle = -1.6f;
    public const float WheelRadius = 0.5f;

    /// <summary>Bottom of the body panels and the waist between the lower band and the window band.</summary>
    public const float Sill = 0.55f, Waist = 1.1f;

    public const float WindowBottom = 1.8f, WindowTop = 2.6f;

    /// <summary>The front door on the right side: its middle along z, its width and top.</summary>
    public const float DoorMiddle = 3.2f, DoorWidth = 0.86f, DoorTop = 2.7f;

    /// <summary>The wheel-arch openings reach this far either side of each axle.</summary>
    public const float ArchHalf = 0.72f;

    /// <summary>Where a seated child sits: seat height above the road.</summary>
    public const float SeatHeight = 1.45f;

    /// <summary>On the pavement just outside the door.</summary>
    public static readonly Vector3 DoorStep = new(Side + 0.8f, 0, DoorMiddle);

    /// <summary>Inside, at the top of the door steps.</summary>
    public static readonly Vector3 DoorEntry = new(Side - 0.6f, Waist, DoorMiddle);
}
