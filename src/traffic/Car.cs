using System.Numerics;

namespace SchoolBus.Traffic;

/// <summary>What holds a car at its stop line.</summary>
public enum Wait : byte
{
    Nothing, Lane, Pedestrians, Room, Bus, Red, Oncoming, Junction, Turn,
}

/// <summary>Which indicator a car has on.</summary>
public enum TurnSignal : byte
{
    Off, Left, Right,
}

/// <summary>One vehicle of the pool: where it is on the lanes, how it drives and what it waits for.</summary>
public struct Car
{
    /// <summary>What <see cref="BlockedBy"/> holds when no car is in the way.</summary>
    public const int Nothing = -1, Bus = -2, StopLine = -3;

    public bool Active;
    public int Kind;
    public int Lane, Next1, Next2;
    public float Along, Speed;

    /// <summary>Sideways offset from the lane's middle, to the right; negative while overtaking in the other lane.</summary>
    public float Lateral, LateralTarget;
    public bool Overtaking;
    public float HalfLength, HalfWidth;
    public Idm Model;

    /// <summary>When it came up to the junction ahead (game seconds of the traffic's clock), or -1.</summary>
    public double ArrivedAt;
    public float StillFor, BehindBusFor, BumpedFor;

    /// <summary>How long it and the car it waits for have both stood waiting for each other.</summary>
    public float DeadlockFor;
    public int BlockedBy;
    public Wait Waits;
    public Vector2 Position, Heading;
    public Vector2 ShownFrom, ShownFromHeading;

    /// <summary>The indicator it has on, and for how long (the blink starts lit).</summary>
    public TurnSignal Signal;
    public float SignalFor;
}
