using System.Numerics;

namespace SchoolBus.Traffic;

/// <summary>Which way a way through a junction bends, as seen by its driver.</summary>
public enum Turn
{
    Straight, Right, Left,
}

/// <summary>
/// One way a vehicle can drive: a lane between junctions, or a connector across a junction from an
/// arriving lane to a leaving one. A ground polyline (x, z) driven from its first point to its last.
/// </summary>
public sealed class TrafficLane
{
    public TrafficLane(Vector2[] points)
    {
        Points = points;
        Along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) Along[i] = Along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Length = Along[^1];
    }

    public Vector2[] Points { get; }

    /// <summary>Distance from the start to each point.</summary>
    public float[] Along { get; }

    public float Length { get; }

    /// <summary>The ways that may follow this one.</summary>
    public int[] Next { get; set; } = [];

    public bool IsConnector { get; init; }

    /// <summary>A lane: the junction it arrives at, or -1. A connector: the junction it crosses.</summary>
    public int Junction { get; init; } = -1;

    /// <summary>A lane: the arm of its junction it arrives from. A connector: the arm it enters from.</summary>
    public int Arm { get; init; } = -1;

    /// <summary>A connector: the arm it leaves by.</summary>
    public int OutArm { get; init; } = -1;

    public Turn Turn { get; init; }

    /// <summary>A lane: the one beside it running the other way, or -1.</summary>
    public int Twin { get; set; } = -1;

    /// <summary>Stretches of a lane where no vehicle may stop: (from, to) along it.</summary>
    public List<(float From, float To)> KeepClear { get; } = new();

    public Vector2 PointAt(float along)
    {
        int i = PieceAt(along);
        float span = Along[i + 1] - Along[i];
        float t = span < 1e-5f ? 0 : Math.Clamp((along - Along[i]) / span, 0, 1);
        return Vector2.Lerp(Points[i], Points[i + 1], t);
    }

    /// <summary>The way the lane runs at a place on it, a unit vector.</summary>
    public Vector2 DirectionAt(float along)
    {
        int i = PieceAt(along);
        var d = Points[i + 1] - Points[i];
        return d.LengthSquared() < 1e-10f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    private int PieceAt(float along)
    {
        int last = Points.Length - 2;
        for (int i = 0; i < last; i++)
            if (along < Along[i + 1]) return i;
        return last;
    }
}

/// <summary>A place where three or more roads meet: its arms, the lanes in and out of each, and its lights if it has any.</summary>
public sealed class TrafficJunction(Vector2 center)
{
    public Vector2 Center { get; } = center;

    /// <summary>Unit directions from the centre out along each road.</summary>
    public List<Vector2> Arms { get; } = new();

    /// <summary>Per arm, the lane arriving from it (-1 if none).</summary>
    public List<int> InLanes { get; } = new();

    /// <summary>Per arm, the lane leaving by it (-1 if none).</summary>
    public List<int> OutLanes { get; } = new();

    public bool Signalled { get; set; }

    /// <summary>Seconds the light cycle is shifted by, so a steady driver meets one green after another.</summary>
    public float Offset { get; set; }

    /// <summary>The arm whose direction is nearest <paramref name="outward"/>.</summary>
    public int ArmNearest(Vector2 outward)
    {
        int best = 0;
        for (int i = 1; i < Arms.Count; i++)
            if (Vector2.Dot(Arms[i], outward) > Vector2.Dot(Arms[best], outward)) best = i;
        return best;
    }

    /// <summary>0 for an arm running north–south, 1 for east–west.</summary>
    public int AxisOf(int arm) => MathF.Abs(Arms[arm].Y) >= MathF.Abs(Arms[arm].X) ? 0 : 1;
}

/// <summary>
/// The lanes traffic drives, the connectors across junctions and the junctions themselves. Distances
/// in metres from a junction's centre along an arm: the stop line, then the zebra nearer the middle.
/// </summary>
public sealed class TrafficNet
{
    public const float StopLine = 9.4f;
    public const float ZebraNear = 6.6f, ZebraFar = 8.8f;

    /// <summary>Half the width of the road, where pavements begin.</summary>
    public const float HalfRoad = 6f;

    public List<TrafficLane> Lanes { get; } = new();
    public List<TrafficJunction> Junctions { get; } = new();

    public int Add(TrafficLane lane)
    {
        Lanes.Add(lane);
        return Lanes.Count - 1;
    }

    /// <summary>The middle of the zebra across an arm, and its half length along the arm.</summary>
    public Vector2 ZebraCenter(int junction, int arm)
    {
        var j = Junctions[junction];
        return j.Center + j.Arms[arm] * ((ZebraNear + ZebraFar) / 2);
    }
}
