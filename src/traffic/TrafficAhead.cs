using System.Numerics;
using SchoolBus.Route;

namespace SchoolBus.Traffic;

/// <summary>
/// Where a bus on a route must stop for the traffic: short of a stop line showing red (or amber, when
/// there is room to stop), of a vehicle in its path, or of a zebra someone is crossing.
/// </summary>
public sealed class TrafficAhead
{
    public const float Reach = 45f;
    private const float Step = 1.5f;

    /// <summary>Half the bus's width plus a little room each side.</summary>
    private const float Corridor = 1.5f;

    /// <summary>How far short of a car ahead the bus's nose stays.</summary>
    private const float CarGap = 2.5f;

    /// <summary>How far short of a stop line the bus's nose aims to stand: a bus that stops on the line has run it.</summary>
    private const float LineGap = 1.5f;

    /// <summary>The firmest braking a bus stops for an amber with (m/s²), and the seconds of amber it keeps in hand going on.</summary>
    private const float AmberBraking = 2.2f, AmberSpare = 0.5f;

    /// <summary>How near the bus's way a pedestrian on a zebra must be for the bus to wait.</summary>
    private const float PedestrianRoom = 5f;

    private readonly CarFleet fleet;
    private readonly JunctionRules rules;
    private readonly Walkers walkers;
    private readonly List<SignalLine> stopLines;
    private readonly int[] cars;
    private readonly List<SignalLine> lines = new();
    private readonly List<(Vector2 Center, Vector2 Along, int Junction, int Arm)> zebras = new();

    public TrafficAhead(CarFleet fleet, JunctionRules rules, Walkers walkers)
    {
        this.fleet = fleet;
        this.rules = rules;
        this.walkers = walkers;
        cars = new int[fleet.Cars.Length];
        stopLines = SignalLine.AllOf(fleet.Net);
    }

    public bool WaitsForBus { get; private set; }
    public float AheadSpeed { get; private set; }

    public float ClearAhead(RouteFollower route, float noseAhead, float speed)
    {
        WaitsForBus = false;
        AheadSpeed = 0;
        var at = Flat(route.Ahead(0));
        Gather(at);
        float best = float.PositiveInfinity;
        var previous = at;
        for (float d = MathF.Max(Step, noseAhead - 0.5f); d <= Reach + noseAhead && d - noseAhead - CarGap < best; d += Step)
        {
            var p = Flat(route.Ahead(d));
            float nose = d - noseAhead;
            float line = StopLine(previous, p, nose, speed);
            if (line < best) (best, AheadSpeed, WaitsForBus) = (line, 0, false);
            var way = p - previous;
            way = way.LengthSquared() > 1e-6f ? Vector2.Normalize(way) : Vector2.Zero;
            for (int k = 0; k < carCount; k++)
            {
                ref var car = ref fleet.Cars[cars[k]];
                if (!InCar(ref car, p) || nose - CarGap >= best) continue;
                best = nose - CarGap;
                AheadSpeed = MathF.Max(0, car.Speed * Vector2.Dot(car.Heading, way));
                WaitsForBus = car.BlockedBy == Car.Bus && car.StillFor > 2f;
            }
            for (int z = 0; z < zebras.Count; z++)
            {
                var (center, along, junction, arm) = zebras[z];
                var off = p - center;
                if (MathF.Abs(Vector2.Dot(off, along)) < 2.6f && MathF.Abs(Vector2.Dot(off, new Vector2(along.Y, -along.X))) < TrafficNet.HalfRoad + 1
                    && nose - 1f < best && walkers.Near(junction, arm, p, PedestrianRoom, Corridor + 0.3f)) (best, AheadSpeed, WaitsForBus) = (nose - 1f, 0, false);
            }
            previous = p;
        }
        return best;
    }

    private int carCount;

    /// <summary>What is near enough to matter: cars, stop lines not showing green, zebras with someone on them.</summary>
    private void Gather(Vector2 at)
    {
        const float Near = Reach + 15f;
        carCount = 0;
        var all = fleet.Cars;
        for (int i = 0; i < all.Length; i++)
            if (all[i].Active && Vector2.DistanceSquared(all[i].Position, at) < Near * Near) cars[carCount++] = i;
        lines.Clear();
        for (int i = 0; i < stopLines.Count; i++)
            if (Vector2.DistanceSquared(stopLines[i].At, at) < Near * Near && rules.StateOf(stopLines[i].Junction, stopLines[i].Arm) != LightState.Green)
                lines.Add(stopLines[i]);
        zebras.Clear();
        var net = fleet.Net;
        for (int j = 0; j < net.Junctions.Count; j++)
        {
            var junction = net.Junctions[j];
            if (Vector2.DistanceSquared(junction.Center, at) > Near * Near) continue;
            for (int a = 0; a < junction.Arms.Count; a++)
                if (walkers.OnZebra(j, a)) zebras.Add((net.ZebraCenter(j, a), junction.Arms[a], j, a));
        }
    }

    /// <summary>The nose's distance to a stop line the step from <paramref name="from"/> to <paramref name="to"/> crosses, if it must stop there.</summary>
    private float StopLine(Vector2 from, Vector2 to, float nose, float speed)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < lines.Count; i++)
        {
            var (line, dir, junction, arm) = lines[i];
            if (!lines[i].CrossedBy(from, to)) continue;
            float after = Vector2.Dot(to - line, dir);
            float distance = nose - after;
            // on amber a driver too close to stop comfortably goes on, if the nose is over the line before red
            if (rules.StateOf(junction, arm) == LightState.Amber && distance < speed * speed / (2 * AmberBraking)
                && distance < speed * (rules.AmberLeft(junction, arm) - AmberSpare)) continue;
            if (distance > -1f) best = MathF.Min(best, distance - LineGap);
        }
        return best;
    }

    /// <summary>Whether a point is on a car, or just in front of one that is moving: the bus does not cut across a car's way.</summary>
    private static bool InCar(ref Car c, Vector2 p)
    {
        float sweep = c.Speed > 1f ? c.Speed * 1.5f + 4f : 0;
        var center = c.Position + c.Heading * (sweep / 2);
        float half = c.HalfLength + sweep / 2;
        var off = p - center;
        float reach = half + Corridor + c.HalfWidth;
        if (off.LengthSquared() > reach * reach) return false;
        var right = new Vector2(c.Heading.Y, -c.Heading.X);
        return MathF.Abs(Vector2.Dot(off, right)) < c.HalfWidth + Corridor && MathF.Abs(Vector2.Dot(off, c.Heading)) < half + 0.5f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
