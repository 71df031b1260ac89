using System.Numerics;

namespace SchoolBus.Traffic;

/// <summary>Where the bus stands this step, as the traffic sees it: its footprint on the ground and its velocity.</summary>
public struct BusFootprint
{
    public bool Present;
    public Vector2 Center;

    /// <summary>The bus's forward on the ground, a unit vector.</summary>
    public Vector2 Forward;
    public float HalfWidth, HalfLength;
    public Vector2 Velocity;
    public float Speed;

    /// <summary>Frozen where it stands by its route (a stop, a drop-off, the pumps).</summary>
    public bool Held;

    public readonly Vector2 Right => new(Forward.Y, -Forward.X);

    /// <summary>Whether a point lies within <paramref name="margin"/> of the footprint.</summary>
    public readonly bool Covers(Vector2 point, float margin)
    {
        if (!Present) return false;
        var d = point - Center;
        return MathF.Abs(Vector2.Dot(d, Right)) <= HalfWidth + margin && MathF.Abs(Vector2.Dot(d, Forward)) <= HalfLength + margin;
    }

    /// <summary>Whether a box (centre, forward, half sizes) overlaps the footprint, by separating axes.</summary>
    public readonly bool Overlaps(Vector2 center, Vector2 forward, float halfWidth, float halfLength, float margin) =>
        Present && GroundBoxes.Overlap(Center, Forward, HalfWidth, HalfLength, center, forward, halfWidth + margin, halfLength + margin);
}

/// <summary>Rectangles on the ground given by a centre, a forward unit vector and half sizes.</summary>
public static class GroundBoxes
{
    /// <summary>Whether two rectangles overlap, by separating axes.</summary>
    public static bool Overlap(Vector2 c1, Vector2 f1, float hw1, float hl1, Vector2 c2, Vector2 f2, float hw2, float hl2)
    {
        var r1 = new Vector2(f1.Y, -f1.X);
        var r2 = new Vector2(f2.Y, -f2.X);
        var d = c2 - c1;
        return !Apart(d, f1, f1, r1, hw1, hl1, f2, r2, hw2, hl2) && !Apart(d, r1, f1, r1, hw1, hl1, f2, r2, hw2, hl2)
            && !Apart(d, f2, f1, r1, hw1, hl1, f2, r2, hw2, hl2) && !Apart(d, r2, f1, r1, hw1, hl1, f2, r2, hw2, hl2);
    }

    private static bool Apart(Vector2 d, Vector2 axis, Vector2 f1, Vector2 r1, float hw1, float hl1, Vector2 f2, Vector2 r2, float hw2, float hl2)
    {
        float one = hl1 * MathF.Abs(Vector2.Dot(f1, axis)) + hw1 * MathF.Abs(Vector2.Dot(r1, axis));
        float two = hl2 * MathF.Abs(Vector2.Dot(f2, axis)) + hw2 * MathF.Abs(Vector2.Dot(r2, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > one + two;
    }
}
