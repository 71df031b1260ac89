using System.Numerics;
using SchoolBus.Route;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The traffic's lanes from the city's plan: one lane each way along every street and bend (driveways
/// left to the bus), stopping at the stop lines of junctions, with connectors across each junction from
/// every arriving lane to every leaving one but its own way back. Lights at the main crossroads, timed
/// for a wave of greens along the two main roads; no stopping where the bus is served or starts.
/// </summary>
public static class TrafficNetBuilder
{
    /// <summary>The speed the greens are timed for along the main roads, m/s.</summary>
    public const float WaveSpeed = 10f;

    public static readonly Vector2[] Lit = [new(0, 0), new(0, -100), new(0, 100), new(-100, 0), new(100, 0)];

    private const int BendPieces = 12;
    private const float ConnectorPieces = 8;

    public static TrafficNet Build()
    {
        var net = new TrafficNet();
        var roads = Roads();
        var ends = new Dictionary<Vector2, List<(int Road, bool AtStart)>>();
        for (int r = 0; r < roads.Count; r++)
        {
            EndsAt(ends, roads[r][0]).Add((r, true));
            EndsAt(ends, roads[r][^1]).Add((r, false));
        }
        var junctionAt = new Dictionary<Vector2, int>();
        foreach (var (point, list) in ends.OrderBy(e => e.Key.X).ThenBy(e => e.Key.Y))
            if (list.Count >= 3)
            {
                junctionAt[point] = net.Junctions.Count;
                net.Junctions.Add(new TrafficJunction(point));
            }

        // per road, its lane along it (forward) and back
        var forward = new int[roads.Count];
        var back = new int[roads.Count];
        for (int r = 0; r < roads.Count; r++)
        {
            var road = roads[r];
            forward[r] = AddLane(net, road, junctionAt);
            var reversed = road.ToArray();
            Array.Reverse(reversed);
            back[r] = AddLane(net, reversed, junctionAt);
            net.Lanes[forward[r]].Twin = back[r];
            net.Lanes[back[r]].Twin = forward[r];
        }

        foreach (var (point, list) in ends)
        {
            if (!junctionAt.TryGetValue(point, out int j))
            {
                // a road running on round a bend: each arriving lane continues on the other road's leaving lane
                foreach (var (road, atStart) in list)
                {
                    int arriving = atStart ? back[road] : forward[road];
                    net.Lanes[arriving].Next = list.Where(o => o.Road != road).Select(o => o.AtStart ? forward[o.Road] : back[o.Road]).ToArray();
                }
                continue;
            }
            var junction = net.Junctions[j];
            foreach (var (road, atStart) in list)
            {
                var next = atStart ? roads[road][1] : roads[road][^2];
                junction.Arms.Add(Vector2.Normalize(next - point));
                junction.InLanes.Add(atStart ? back[road] : forward[road]);
                junction.OutLanes.Add(atStart ? forward[road] : back[road]);
            }
        }

        for (int j = 0; j < net.Junctions.Count; j++) Connect(net, j);
        Signals(net);
        KeepClear(net);
        return net;
    }

    private static List<(int, bool)> EndsAt(Dictionary<Vector2, List<(int, bool)>> ends, Vector2 at)
    {
        var key = Key(at);
        if (!ends.TryGetValue(key, out var list)) ends[key] = list = new List<(int, bool)>();
        return list;
    }

    private static Vector2 Key(Vector2 at) => new(MathF.Round(at.X, 2), MathF.Round(at.Y, 2));

    /// <summary>Every street and bend as a centre line from one end to the other.</summary>
    private static List<Vector2[]> Roads()
    {
        var roads = new List<Vector2[]>();
        foreach (var street in CityLayout.Streets()) roads.Add([Key(street.A), Key(street.B)]);
        foreach (var bend in CityLayout.Bends())
        {
            var points = new Vector2[BendPieces + 1];
            for (int i = 0; i <= BendPieces; i++) points[i] = bend.At(bend.FromDegrees + (bend.ToDegrees - bend.FromDegrees) * i / BendPieces);
            points[0] = Key(points[0]);
            points[^1] = Key(points[^1]);
            roads.Add(points);
        }
        return roads;
    }

    /// <summary>The lane to the right of a centre line, cut back to the stop line at each junction end.</summary>
    private static int AddLane(TrafficNet net, Vector2[] centre, Dictionary<Vector2, int> junctions)
    {
        var points = new Vector2[centre.Length];
        for (int i = 0; i < centre.Length; i++)
        {
            var before = i > 0 ? RoadGraph.Right(Vector2.Normalize(centre[i] - centre[i - 1])) : Vector2.Zero;
            var after = i + 1 < centre.Length ? RoadGraph.Right(Vector2.Normalize(centre[i + 1] - centre[i])) : Vector2.Zero;
            var normal = Vector2.Normalize(before + after);
            float mitre = Vector2.Dot(normal, i > 0 ? before : after);
            points[i] = centre[i] + normal * (CityLayout.LaneOffset / MathF.Max(mitre, 0.5f));
        }
        bool fromJunction = junctions.ContainsKey(Key(centre[0])), toJunction = junctions.TryGetValue(Key(centre[^1]), out int arrives);
        if (fromJunction) points[0] += Vector2.Normalize(points[1] - points[0]) * TrafficNet.StopLine;
        if (toJunction) points[^1] -= Vector2.Normalize(points[^1] - points[^2]) * TrafficNet.StopLine;
        // the arm is filled in once the junction's arms are known
        return net.Add(new TrafficLane(points) { Junction = toJunction ? arrives : -1 });
    }

    /// <summary>The connectors across a junction, and each arriving lane's arm.</summary>
    private static void Connect(TrafficNet net, int j)
    {
        var junction = net.Junctions[j];
        for (int a = 0; a < junction.Arms.Count; a++)
        {
            var arriving = net.Lanes[junction.InLanes[a]];
            var replaced = new TrafficLane(arriving.Points) { Junction = j, Arm = a, Twin = arriving.Twin };
            net.Lanes[junction.InLanes[a]] = replaced;
        }
        for (int a = 0; a < junction.Arms.Count; a++)
        {
            var inLane = net.Lanes[junction.InLanes[a]];
            var ways = new List<int>();
            for (int b = 0; b < junction.Arms.Count; b++)
            {
                if (b == a) continue;
                var outLane = net.Lanes[junction.OutLanes[b]];
                var p = inLane.Points[^1];
                var q = outLane.Points[0];
                var din = inLane.DirectionAt(inLane.Length);
                var dout = outLane.DirectionAt(0);
                float cross = din.X * dout.Y - din.Y * dout.X;
                var turn = Vector2.Dot(din, dout) > 0.9f ? Turn.Straight : Vector2.Dot(dout, RoadGraph.Right(din)) > 0 ? Turn.Right : Turn.Left;
                Vector2[] points;
                if (turn == Turn.Straight || MathF.Abs(cross) < 1e-3f) points = [p, q];
                else
                {
                    // the two lanes' lines meet at the corner the curve is drawn towards
                    float t = ((q.X - p.X) * dout.Y - (q.Y - p.Y) * dout.X) / cross;
                    var corner = p + din * t;
                    points = new Vector2[(int)ConnectorPieces + 1];
                    for (int k = 0; k <= ConnectorPieces; k++)
                    {
                        float s = k / ConnectorPieces;
                        points[k] = (1 - s) * (1 - s) * p + 2 * (1 - s) * s * corner + s * s * q;
                    }
                }
                int id = net.Add(new TrafficLane(points) { IsConnector = true, Junction = j, Arm = a, OutArm = b, Turn = turn, Next = [junction.OutLanes[b]] });
                ways.Add(id);
            }
            inLane.Next = ways.ToArray();
        }
    }

    /// <summary>Lights at the main crossroads, shifted so greens follow each other north along x = 0 and east along z = 0.</summary>
    private static void Signals(TrafficNet net)
    {
        foreach (var junction in net.Junctions)
        {
            if (!Lit.Contains(junction.Center)) continue;
            junction.Signalled = true;
            var c = junction.Center;
            float centre = -100f / WaveSpeed;
            junction.Offset = c.X == 0 ? -(c.Y + 100) / WaveSpeed : centre - c.X / WaveSpeed;
        }
    }

    /// <summary>No vehicle stops where the bus is served or where a level starts it.</summary>
    private static void KeepClear(TrafficNet net)
    {
        // a spot's volume, or the whole bus where a level starts it
        var places = CitySpots.All.Select(s => (s.Stop.Position, s.Stop.Yaw, Half: RouteSpot.ZoneLength / 2 + 0.5f))
            .Concat(CitySpots.LevelStarts.Select(p => (p.Position, p.Yaw, Half: 7f)));
        foreach (var (position, yaw, half) in places)
        {
            var at = new Vector2(position.X, position.Z);
            var heading = RoadGraph.Heading(yaw);
            foreach (var lane in net.Lanes)
            {
                if (lane.IsConnector) continue;
                for (int i = 0; i + 1 < lane.Points.Length; i++)
                {
                    var a = lane.Points[i];
                    var d = lane.Points[i + 1] - a;
                    float length = d.Length();
                    d /= length;
                    float along = Vector2.Dot(at - a, d);
                    if (along < -4 || along > length + 4 || MathF.Abs(Vector2.Dot(at - a, RoadGraph.Right(d))) > 1.6f || Vector2.Dot(d, heading) < 0.7f) continue;
                    float middle = lane.Along[i] + along;
                    lane.KeepClear.Add((middle - half, middle + half));
                    break;
                }
            }
        }
    }
}
