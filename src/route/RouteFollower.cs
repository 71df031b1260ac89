using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// Where a vehicle stands along a planned route: the nearest place on it, the point some way ahead,
/// the distance left and the tightest bend coming up. Routes are ground polylines (y ignored).
/// </summary>
public sealed class RouteFollower(IReadOnlyList<Vector3> route)
{
    private int segment;
    private float along;

    public IReadOnlyList<Vector3> Route { get; } = route;

    /// <summary>How far the position last tracked lies from the route.</summary>
    public float Offset { get; private set; }

    /// <summary>Moves the nearest place forward to where <paramref name="position"/> now is; never back.</summary>
    public void Track(Vector3 position)
    {
        var p = Flat(position);
        Offset = Vector2.Distance(p, Flat(Ahead(0)));
        while (segment < Route.Count - 1)
        {
            var a = Flat(Route[segment]);
            var b = Flat(Route[segment + 1]);
            float length = Vector2.Distance(a, b);
            float t = length < 1e-4f ? length : Vector2.Dot(p - a, (b - a) / length);
            if (t < length || segment == Route.Count - 2)
            {
                along = Math.Clamp(t, 0, length);
                Offset = Vector2.Distance(p, a + (b - a) * (length < 1e-4f ? 0 : along / length));
                return;
            }
            segment++;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres on from the nearest place (the end if the route is shorter).</summary>
    public Vector3 Ahead(float distance)
    {
        if (Route.Count < 2) return Route[^1];
        float left = distance + along;
        for (int i = segment; i < Route.Count - 1; i++)
        {
            float length = Vector3.Distance(Route[i], Route[i + 1]);
            if (left <= length) return Vector3.Lerp(Route[i], Route[i + 1], length < 1e-4f ? 1 : left / length);
            left -= length;
        }
        return Route[^1];
    }

    /// <summary>Metres from the nearest place to the end.</summary>
    public float Remaining
    {
        get
        {
            float sum = -along;
            for (int i = segment; i < Route.Count - 1; i++) sum += Vector3.Distance(Route[i], Route[i + 1]);
            return MathF.Max(0, sum);
        }
    }

    /// <summary>
    /// The fastest speed now from which every bend within <paramref name="scan"/> metres can be taken at
    /// <paramref name="sideways"/> m/s² after braking at <paramref name="braking"/> m/s².
    /// </summary>
    public float SpeedForBends(float scan, float sideways, float braking, float cruise)
    {
        float best = cruise, distance = -along;
        for (int i = segment; i + 2 < Route.Count && distance < scan; i++)
        {
            var d0 = Flat(Route[i + 1] - Route[i]);
            var d1 = Flat(Route[i + 2] - Route[i + 1]);
            distance += d0.Length();
            if (d0.LengthSquared() < 1e-6f || d1.LengthSquared() < 1e-6f) continue;
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(d0), Vector2.Normalize(d1)), -1, 1));
            if (turn < 0.02f) continue;
            float radius = MathF.Min(d0.Length(), d1.Length()) / turn;
            float allowed = MathF.Sqrt(sideways * radius);
            best = MathF.Min(best, MathF.Sqrt(allowed * allowed + 2 * braking * MathF.Max(0, distance)));
        }
        return best;
    }

    /// <summary>
    /// The first turn within <paramref name="scan"/> metres: where the road starts to bend more than
    /// <paramref name="threshold"/> degrees off the way it runs here, and how far round it has come
    /// <paramref name="settle"/> metres later (right positive). Null when the road runs on straight.
    /// </summary>
    public (float At, float Degrees)? NextTurn(float scan, float threshold = 30f, float settle = 25f)
    {
        int first = segment;
        while (first < Route.Count - 1 && Flat(Route[first + 1] - Route[first]).LengthSquared() < 1e-6f) first++;
        if (first >= Route.Count - 1) return null;
        float here = Bearing(first);
        float distance = Vector2.Distance(Flat(Route[first]), Flat(Route[first + 1])) - (first == segment ? along : 0);
        for (int i = first + 1; i < Route.Count - 1 && distance < scan; i++)
        {
            float length = Vector2.Distance(Flat(Route[i]), Flat(Route[i + 1]));
            if (length < 1e-3f) continue;
            if (MathF.Abs(Euler.Signed(Bearing(i) - here)) > threshold) return (MathF.Max(0, distance - BendLeadIn(first, i, here)), Euler.Signed(BearingAt(i, settle) - here));
            distance += length;
        }
        return null;
    }

    /// <summary>How much of a rounded corner lies before segment <paramref name="turned"/>: the pieces already bending.</summary>
    private float BendLeadIn(int first, int turned, float here)
    {
        float lead = 0;
        for (int j = turned - 1; j > first && MathF.Abs(Euler.Signed(Bearing(j) - here)) > 5f; j--)
            lead += Vector2.Distance(Flat(Route[j]), Flat(Route[j + 1]));
        return lead;
    }

    /// <summary>The road's bearing <paramref name="metres"/> on from the start of segment <paramref name="from"/>.</summary>
    private float BearingAt(int from, float metres)
    {
        int i = from;
        for (; i < Route.Count - 2; i++)
        {
            float length = Vector2.Distance(Flat(Route[i]), Flat(Route[i + 1]));
            if (metres < length) break;
            metres -= length;
        }
        return Bearing(i);
    }

    /// <summary>Segment <paramref name="i"/>'s direction as a yaw, degrees clockwise from +Z.</summary>
    private float Bearing(int i) => Euler.YawOf(Route[i + 1] - Route[i]);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
