using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// The drivable network as centre lines between points on the ground, each link with the offset of its
/// lane to the right of the direction of travel (traffic keeps right). Routes follow lanes and round
/// their corners so a bus can follow them. They turn back on themselves only at a dead end, unless a
/// turn-round is asked for (<see cref="TurnRound"/>): then also at a junction, or on the spot where the
/// street is wide enough, when that is shorter than going round.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>Tightest corner a route is rounded to; the bus turns a little tighter than this at walking pace.</summary>
    public const float CornerRadius = 9f;

    /// <summary>Extra cost of a turn, in metres, so routes keep to straight roads when it costs little.</summary>
    private const float TurnCost = 12f;

    /// <summary>Extra cost of turning round, in metres: worth it only when going round the block is longer.</summary>
    public const float TurnRoundCost = 30f;

    /// <summary>How far the bus runs on before and after it swings across a street to turn round on the spot.</summary>
    private const float TurnRoundRun = 8f;

    private const int FromFirst = -2, FromReversed = -3;

    private readonly List<Vector2> points = new();
    private readonly List<Link> links = new();
    private readonly List<List<int>> outgoing = new();

    // the search's working space, kept between routes: the guide arrow and the autopilot plan several a second
    private float[] scratchCost = [];
    private int[] scratchPrevious = [];
    private readonly PriorityQueue<int, float> scratchOpen = new();
    private readonly List<int> scratchChain = new();
    private readonly List<Vector2> scratchCorners = new();
    private readonly List<Vector2> scratchKept = new();

    public IReadOnlyList<Vector2> Points => points;
    public int LinkCount => links.Count;

    public int AddPoint(Vector2 at)
    {
        points.Add(at);
        outgoing.Add(new List<int>());
        return points.Count - 1;
    }

    /// <summary>
    /// A road between two points; a one-way road is driven from <paramref name="a"/> to <paramref name="b"/>
    /// only. <paramref name="width"/> is kerb to kerb, by default two lanes each twice the lane offset wide.
    /// </summary>
    public void Connect(int a, int b, float lane, bool oneWay = false, float width = float.NaN)
    {
        float w = float.IsNaN(width) ? 4 * MathF.Abs(lane) : width;
        AddLink(a, b, lane, w);
        if (!oneWay) AddLink(b, a, lane, w);
    }

    private void AddLink(int from, int to, float lane, float width)
    {
        links.Add(new Link(from, to, lane, Vector2.Distance(points[from], points[to]), width));
        outgoing[from].Add(links.Count - 1);
    }

    /// <summary>The point where a lane runs, for a place on the ground and a heading in degrees (0 = +Z).</summary>
    public Vector3 LanePoint(Vector3 near, float yawDegrees)
    {
        var (link, along) = NearestLink(Flat(near), Heading(yawDegrees));
        return Lift(LaneAt(link, along));
    }

    /// <summary>
    /// Places on the lanes near <paramref name="near"/>, each facing the way its lane runs: on the nearest
    /// road first, on its lane that runs closest to <paramref name="yawDegrees"/>, the place level with
    /// <paramref name="near"/> and then others every <paramref name="spacing"/> metres behind and ahead
    /// of it, out to <paramref name="reach"/>; then the same on the next nearest roads.
    /// </summary>
    public IEnumerable<LaneSpot> LaneSpots(Vector3 near, float yawDegrees, float spacing, float reach, int roads = 3)
    {
        var at = Flat(near);
        var heading = Heading(yawDegrees);
        // one lane per road: of its two links, the one running most nearly the way the bus faces
        var best = new Dictionary<(int, int), (int Link, float Distance)>();
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            var road = (Math.Min(l.From, l.To), Math.Max(l.From, l.To));
            var dir = Direction(l);
            float along = Math.Clamp(Vector2.Dot(at - points[l.From], dir), 0, l.Length);
            float distance = Vector2.Distance(at, points[l.From] + dir * along);
            if (best.TryGetValue(road, out var kept) && Vector2.Dot(Direction(links[kept.Link]), heading) >= Vector2.Dot(dir, heading)) continue;
            best[road] = (i, distance);
        }
        foreach (var (link, _) in best.Values.OrderBy(b => b.Distance).Take(roads))
        {
            var l = links[link];
            var dir = Direction(l);
            float level = Math.Clamp(Vector2.Dot(at - points[l.From], dir), 0, l.Length);
            float yaw = Euler.YawOf(dir);
            yield return new LaneSpot(Lift(LaneAt(link, level)), yaw);
            for (float step = spacing; step <= reach; step += spacing)
                foreach (float along in new[] { level - step, level + step })
                    if (along >= 0 && along <= l.Length) yield return new LaneSpot(Lift(LaneAt(link, along)), yaw);
        }
    }

    /// <summary>
    /// The way along the lanes from a bus at <paramref name="from"/> facing <paramref name="fromYaw"/> to
    /// <paramref name="to"/>, reached facing <paramref name="toYaw"/>: ground points, corners rounded,
    /// first point the bus's own place and last point the goal.
    /// </summary>
    /// <param name="turnRound">
    /// Whether the route may turn round (see <see cref="TurnRound"/>); without it, as the autopilot drives,
    /// only a dead end turns a route back.
    /// </param>
    public IReadOnlyList<Vector3> Route(Vector3 from, float fromYaw, Vector3 to, float toYaw, TurnRound? turnRound = null)
    {
        var start = Flat(from);
        var goal = Flat(to);
        var (first, startAlong) = NearestLink(start, Heading(fromYaw));
        var (last, goalAlong) = NearestLink(goal, Heading(toYaw));

        var chain = scratchChain;
        chain.Clear();
        bool reversed = Chain(first, startAlong, last, goalAlong, turnRound, chain);
        var corners = scratchCorners;
        corners.Clear();
        corners.Add(start);
        int head = chain[0];
        float headAlong = startAlong;
        if (reversed)
        {
            // on the spot: run on a little, swing across to the other lane, and come back level with the start
            float on = MathF.Min(startAlong + TurnRoundRun, links[first].Length);
            corners.Add(LaneAt(first, on));
            headAlong = links[head].Length - on;
            corners.Add(LaneAt(head, headAlong));
        }
        if (chain.Count == 1) corners.Add(LaneAt(head, goalAlong));
        else
        {
            corners.Add(LaneAt(head, MathF.Min(headAlong + 6f, links[head].Length)));
            for (int i = 0; i + 1 < chain.Count; i++) AddCorner(chain[i], chain[i + 1], corners);
        }
        corners.Add(goal);
        Deduplicated(corners, scratchKept);
        Rounded(scratchKept, corners);
        var route = new List<Vector3>(corners.Count);
        foreach (var corner in corners) route.Add(Lift(corner));
        return route;
    }

    /// <summary>Length of a route's polyline, metres.</summary>
    public static float Length(IReadOnlyList<Vector3> route)
    {
        float sum = 0;
        for (int i = 1; i < route.Count; i++) sum += Vector3.Distance(route[i - 1], route[i]);
        return sum;
    }

    // ---- searching --------------------------------------------------------------------------

    /// <summary>
    /// Links from the one the bus is on to the one the goal is on, searched link by link so no route turns
    /// back but where it may; says whether the chain begins by turning round on the spot onto the
    /// reverse of <paramref name="first"/> (then its first link is that reverse).
    /// </summary>
    private bool Chain(int first, float startAlong, int last, float goalAlong, TurnRound? turnRound, List<int> chain)
    {
        int reverse = turnRound is { } round && links[first].Width >= round.StreetWidth ? ReverseOf(first) : -1;
        float reverseAlong = reverse < 0 ? 0 : MathF.Max(0, links[reverse].Length - MathF.Min(startAlong + TurnRoundRun, links[first].Length));
        // straight on along the bus's own lane beats anything the search could find
        if (first == last && goalAlong >= startAlong)
        {
            chain.Add(first);
            return false;
        }
        if (scratchCost.Length != links.Count)
        {
            scratchCost = new float[links.Count];
            scratchPrevious = new int[links.Count];
        }
        var cost = scratchCost;
        var previous = scratchPrevious;
        Array.Fill(cost, float.MaxValue);
        Array.Fill(previous, -1);
        var open = scratchOpen;
        open.Clear();

        // links that may follow one, without turning back unless the road ends there, or at a junction
        // when a turn-round is allowed
        void ReachOnward(int from, float atEnd, int start)
        {
            var l = links[from];
            var options = outgoing[l.To];
            foreach (int next in options)
            {
                bool back = links[next].To == l.From;
                if (!back || options.Count == 1) Reach(from, next, atEnd, start);
                else if (turnRound != null && options.Count >= 3) Reach(from, next, atEnd + TurnRoundCost, start);
            }
        }

        // cost is what it takes to reach the start of a link
        void Reach(int from, int next, float atEnd, int start)
        {
            float c = atEnd + (Turns(links[from], links[next]) ? TurnCost : 0);
            if (c >= cost[next]) return;
            cost[next] = c;
            previous[next] = start != 0 ? start : from;
            open.Enqueue(next, c);
        }

        ReachOnward(first, links[first].Length - startAlong, FromFirst);
        if (reverse >= 0) ReachOnward(reverse, TurnRoundCost + links[reverse].Length - reverseAlong, FromReversed);
        while (open.TryDequeue(out int current, out float reached))
        {
            if (reached > cost[current]) continue;
            if (current == last) break;
            ReachOnward(current, reached + links[current].Length, 0);
        }

        // the goal on the reverse lane itself, just behind the bus: turn round and drive to it
        bool direct = reverse == last && goalAlong >= reverseAlong
            && (previous[last] == -1 || TurnRoundCost + goalAlong - reverseAlong < cost[last] + goalAlong);
        if (direct)
        {
            chain.Add(reverse);
            return true;
        }
        if (previous[last] == -1) throw new InvalidOperationException("the goal cannot be reached along the roads");

        int at = last;
        for (; at >= 0; at = previous[at]) chain.Add(at);
        chain.Add(at == FromReversed ? reverse : first);
        chain.Reverse();
        return at == FromReversed;
    }

    /// <summary>The link that runs the other way along the same road, or -1 for a one-way road.</summary>
    private int ReverseOf(int link)
    {
        var l = links[link];
        foreach (int back in outgoing[l.To])
            if (links[back].To == l.From) return back;
        return -1;
    }

    private bool Turns(Link a, Link b)
    {
        var da = Direction(a);
        var db = Direction(b);
        return Vector2.Dot(da, db) < 0.9f;
    }

    private (int Link, float Along) NearestLink(Vector2 at, Vector2 heading)
    {
        int best = -1;
        float bestScore = float.MaxValue, bestAlong = 0;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var dir = Direction(link);
            float facing = Vector2.Dot(dir, heading);
            if (facing < 0.3f) continue;
            var a = points[link.From] + Right(dir) * link.Lane;
            float along = Math.Clamp(Vector2.Dot(at - a, dir), 0, link.Length);
            float score = Vector2.Distance(at, a + dir * along) + (1 - facing) * 4;
            if (score >= bestScore) continue;
            best = i;
            bestScore = score;
            bestAlong = along;
        }
        if (best < 0) throw new InvalidOperationException("no road runs this way");
        return (best, bestAlong);
    }

    // ---- shaping ----------------------------------------------------------------------------

    private Vector2 LaneAt(int link, float along)
    {
        var l = links[link];
        var dir = Direction(l);
        return points[l.From] + dir * along + Right(dir) * l.Lane;
    }

    /// <summary>
    /// Where the lanes of two links meet at their shared point; for a turn back the two lanes' ends
    /// there, so the route swings across the junction instead of folding onto itself.
    /// </summary>
    private void AddCorner(int into, int outOf, List<Vector2> corners)
    {
        var a = links[into];
        var b = links[outOf];
        if (Vector2.Dot(Direction(a), Direction(b)) < -0.95f)
        {
            corners.Add(LaneAt(into, a.Length));
            corners.Add(LaneAt(outOf, 0));
            return;
        }
        corners.Add(Corner(into, outOf));
    }

    /// <summary>Where the lanes of two links meet at their shared point.</summary>
    private Vector2 Corner(int into, int outOf)
    {
        var a = links[into];
        var b = links[outOf];
        var da = Direction(a);
        var db = Direction(b);
        var pa = points[a.To] + Right(da) * a.Lane;
        var pb = points[b.From] + Right(db) * b.Lane;
        float cross = Cross(da, db);
        if (MathF.Abs(cross) < 0.05f) return (pa + pb) / 2;
        float t = Cross(pb - pa, db) / cross;
        return pa + da * t;
    }

    private static void Deduplicated(List<Vector2> corners, List<Vector2> kept)
    {
        kept.Clear();
        kept.Add(corners[0]);
        for (int i = 1; i < corners.Count; i++)
        {
            if (Vector2.Distance(kept[^1], corners[i]) > 0.5f) kept.Add(corners[i]);
            else if (i == corners.Count - 1 && kept.Count > 1) kept[^1] = corners[i];
        }
        if (kept.Count == 1) kept.Add(corners[^1]);
    }

    /// <summary>Replaces each corner with an arc as wide as the neighbouring straights allow.</summary>
    private static void Rounded(List<Vector2> corners, List<Vector2> result)
    {
        result.Clear();
        result.Add(corners[0]);
        for (int i = 1; i + 1 < corners.Count; i++)
        {
            var p0 = result[^1];
            var p1 = corners[i];
            var p2 = corners[i + 1];
            var d0 = Vector2.Normalize(p1 - p0);
            var d1 = Vector2.Normalize(p2 - p1);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(d0, d1), -1, 1));
            // a road turning back on itself (a dead end's far end) keeps its point: near half a turn the
            // tangent's length runs away, and at exactly half a turn tan(pi/2) is negative in single
            // precision, which put the arc some 2e8 m down the road
            if (turn < 0.05f || turn > MathF.PI - 0.05f)
            {
                result.Add(p1);
                continue;
            }
            float room = MathF.Min(Vector2.Distance(p0, p1), Vector2.Distance(p1, p2) / 2);
            float tangent = MathF.Min(CornerRadius * MathF.Tan(turn / 2), room);
            float radius = tangent / MathF.Tan(turn / 2);
            var from = p1 - d0 * tangent;
            var sideways = Cross(d0, d1) > 0 ? new Vector2(-d0.Y, d0.X) : new Vector2(d0.Y, -d0.X);
            var center = from + sideways * radius;
            int pieces = Math.Max(2, (int)MathF.Ceiling(turn * radius / 2f));
            var start = from - center;
            float sign = Cross(d0, d1) > 0 ? 1 : -1;
            for (int k = 0; k <= pieces; k++)
            {
                float a = sign * turn * k / pieces;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                result.Add(center + new Vector2(start.X * c - start.Y * s, start.X * s + start.Y * c));
            }
        }
        result.Add(corners[^1]);
    }

    // ---- small maths ------------------------------------------------------------------------

    private Vector2 Direction(Link link) => Vector2.Normalize(points[link.To] - points[link.From]);

    /// <summary>Right of a ground direction (x, z), the way the bus's own right lies.</summary>
    public static Vector2 Right(Vector2 dir) => new(dir.Y, -dir.X);

    /// <summary>A ground heading (x, z) for a yaw in degrees.</summary>
    public static Vector2 Heading(float yawDegrees)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static Vector3 Lift(Vector2 v) => new(v.X, 0, v.Y);

    private readonly record struct Link(int From, int To, float Lane, float Length, float Width);
}

/// <summary>
/// What a route that may turn round needs to know: a street at least <see cref="StreetWidth"/> metres
/// kerb to kerb is wide enough to turn round on the spot; narrower ones turn round at the next junction.
/// </summary>
public sealed record TurnRound(float StreetWidth);

/// <summary>A place on a lane, and the way the lane runs there in degrees (0 = +Z).</summary>
public readonly record struct LaneSpot(Vector3 Position, float YawDegrees);
