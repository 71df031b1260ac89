using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Traffic;

/// <summary>
/// The traffic's vehicles and how they move: each follows the way ahead by the intelligent driver
/// model, behind the vehicle in front on its lanes, anything else in its path (the bus included) and
/// the stop lines its junction rules hold it at. A car held behind the standing bus overtakes when the
/// other lane is clear. Moves never overlap another car or the bus.
/// </summary>
public sealed class CarFleet
{
    /// <summary>How far ahead a car looks for what is in its path, metres beyond its nose.</summary>
    public const float Lookahead = 40f;

    private const float SampleStep = 2f;

    /// <summary>How far ahead a car looks for others crossing or merging into its way.</summary>
    private const float CrossingReach = 26f;
    private const float TurnSpeed = 6f, OvertakeSpeed = 8f;
    private const float OvertakeAfter = 5f;
    private const float OtherLane = -6f;
    private const float DeadlockPatience = 2f, BackOffSpeed = 1f;

    /// <summary>How far short of its stop line a driver turning there puts the indicator on, metres.</summary>
    public const float SignalAhead = 45f;

    /// <summary>Seconds a car has stood behind the held bus when it signals that it will pull out.</summary>
    private const float SignalOutAfter = OvertakeAfter - 1.5f;

    /// <summary>Extra room a car leaves the bus, which needs it to turn.</summary>
    private const float BusRoom = 4f;

    private readonly TrafficNet net;
    private readonly IRandomSource random;
    private readonly int[] near;
    private int nearCount;

    // which cars are on each lane this step, as a list threaded through the cars; kept for the step
    private readonly int[] laneFirst;
    private readonly int[] nextOnLane;

    /// <summary>Per lane, the connectors leading into it; per junction, its connectors.</summary>
    private readonly int[][] into, across;

    public CarFleet(TrafficNet net, IRandomSource random, int pool)
    {
        this.net = net;
        this.random = random;
        Cars = new Car[pool];
        near = new int[pool];
        nextOnLane = new int[pool];
        laneFirst = new int[net.Lanes.Count];
        Array.Fill(laneFirst, -1);
        var intoLists = Enumerable.Range(0, net.Lanes.Count).Select(_ => new List<int>()).ToArray();
        var acrossLists = Enumerable.Range(0, net.Junctions.Count).Select(_ => new List<int>()).ToArray();
        for (int l = 0; l < net.Lanes.Count; l++)
        {
            if (!net.Lanes[l].IsConnector) continue;
            intoLists[net.Lanes[l].Next[0]].Add(l);
            acrossLists[net.Lanes[l].Junction].Add(l);
        }
        into = intoLists.Select(x => x.ToArray()).ToArray();
        across = acrossLists.Select(x => x.ToArray()).ToArray();
    }

    /// <summary>The first car on a lane at the start of this step, or -1; then <see cref="NextOn"/>.</summary>
    public int FirstOn(int lane) => laneFirst[lane];

    public int NextOn(int car) => nextOnLane[car];

    /// <summary>The connectors across a junction.</summary>
    public int[] Across(int junction) => across[junction];

    private void Bucket()
    {
        Array.Fill(laneFirst, -1);
        for (int i = Cars.Length - 1; i >= 0; i--)
        {
            if (!Cars[i].Active) continue;
            nextOnLane[i] = laneFirst[Cars[i].Lane];
            laneFirst[Cars[i].Lane] = i;
        }
    }

    public Car[] Cars { get; }
    public TrafficNet Net => net;
    public BusFootprint Bus;
    public JunctionRules? Rules;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Cars.Length; i++)
                if (Cars[i].Active) n++;
            return n;
        }
    }

    /// <summary>Puts car <paramref name="index"/> on a lane, standing still, with a way ahead chosen.</summary>
    public void Place(int index, int lane, float along, float halfLength, float halfWidth, Idm model, int kind)
    {
        ref var c = ref Cars[index];
        c = default;
        c.Active = true;
        c.Kind = kind;
        c.Lane = lane;
        c.Along = along;
        c.HalfLength = halfLength;
        c.HalfWidth = halfWidth;
        c.Model = model;
        c.Speed = model.DesiredSpeed * 0.6f;
        c.ArrivedAt = -1;
        c.BlockedBy = Car.Nothing;
        c.Next1 = Choose(lane);
        c.Next2 = Choose(c.Next1);
        Pose(ref c);
        c.ShownFrom = c.Position;
        c.ShownFromHeading = c.Heading;
        if (!OnList(index, lane))
        {
            nextOnLane[index] = laneFirst[lane];
            laneFirst[lane] = index;
        }
    }

    private bool OnList(int index, int lane)
    {
        for (int j = laneFirst[lane]; j >= 0; j = nextOnLane[j])
            if (j == index) return true;
        return false;
    }

    public void Retire(int index) => Cars[index].Active = false;

    /// <summary>One step of every active car, in index order.</summary>
    public void Step(float dt, double clock)
    {
        Bucket();
        for (int i = 0; i < Cars.Length; i++)
        {
            if (!Cars[i].Active) continue;
            Cars[i].ShownFrom = Cars[i].Position;
            Cars[i].ShownFromHeading = Cars[i].Heading;
            Drive(i, dt, clock);
        }
        // as they stand now, for the pedestrians and the junctions before the next step
        Bucket();
    }

    private void Drive(int i, float dt, double clock)
    {
        ref var c = ref Cars[i];
        var lane = net.Lanes[c.Lane];
        float wanted = c.Model.DesiredSpeed;
        if (lane.IsConnector && lane.Turn != Turn.Straight) wanted = MathF.Min(wanted, TurnSpeed);
        if (c.Overtaking) wanted = MathF.Min(wanted, OvertakeSpeed);
        var model = c.Model with { DesiredSpeed = wanted };

        float accel = model.Free(c.Speed);
        int blockedBy = Car.Nothing;
        float gap = float.MaxValue, gapSpeed = 0;

        if (LeaderOnPlan(i, out float leaderGap, out float leaderSpeed, out int leader))
            Consider(leaderGap, leaderSpeed, leader, ref gap, ref gapSpeed, ref blockedBy);
        if (NeedsLook(in c) && InPath(i, out float pathGap, out float pathSpeed, out int what))
            Consider(pathGap, pathSpeed, what, ref gap, ref gapSpeed, ref blockedBy);
        if (gap < float.MaxValue) accel = MathF.Min(accel, model.Behind(c.Speed, gap, gapSpeed));

        float front = c.Along + c.HalfLength;
        c.Waits = Wait.Nothing;
        if (!lane.IsConnector && lane.Junction >= 0 && Rules != null)
        {
            float toLine = lane.Length - front;
            if (toLine < 14 && c.ArrivedAt < 0) c.ArrivedAt = clock;
            if (toLine < Lookahead + 20 && !Rules.MayEnter(i, toLine))
            {
                float stop = model.Behind(c.Speed, MathF.Max(0, toLine - 0.4f) + model.MinimumGap, 0);
                if (stop < accel)
                {
                    accel = stop;
                    if (toLine < gap) blockedBy = Car.StopLine;
                }
            }
        }
        accel = MathF.Min(accel, KeepClear(in c, lane, front, gap, gapSpeed, model));
        if (c.BumpedFor > 0)
        {
            c.BumpedFor -= dt;
            accel = -Idm.MaxBraking;
        }

        float speed = MathF.Max(0, c.Speed + accel * dt);
        float move = speed * dt;
        if (gap < float.MaxValue) move = MathF.Min(move, MathF.Max(0, gap - 0.3f));
        // two cars each in the other's way: each backs off along its way, where there is room behind it
        bool deadlocked = blockedBy >= 0 && Cars[blockedBy].BlockedBy == i && c.Speed < 0.1f && Cars[blockedBy].Speed < 0.1f;
        c.DeadlockFor = deadlocked ? c.DeadlockFor + dt : 0;
        if (c.DeadlockFor > DeadlockPatience && c.Along > 1f)
        {
            speed = 0;
            move = -BackOffSpeed * dt;
        }
        c.BlockedBy = blockedBy;
        Overtake(i, ref c);
        Advance(i, ref c, move, speed, dt);
        c.StillFor = c.Speed < 0.1f ? c.StillFor + dt : 0;
        c.BehindBusFor = blockedBy == Car.Bus && (Bus.Held || Bus.Speed < 0.5f) && !c.Overtaking ? c.BehindBusFor + dt : c.Overtaking ? c.BehindBusFor : 0;
        var signal = SignalOf(in c);
        c.SignalFor = signal == c.Signal ? c.SignalFor + dt : 0;
        c.Signal = signal;
    }

    /// <summary>
    /// Out to the left and back in to the right round the bus; otherwise the way the junction ahead is
    /// turned, from well before its stop line until the car is out of the turn.
    /// </summary>
    private TurnSignal SignalOf(in Car c)
    {
        if (c.Overtaking)
        {
            if (c.LateralTarget < 0) return c.Lateral > c.LateralTarget + 0.3f ? TurnSignal.Left : TurnSignal.Off;
            return c.Lateral < -0.3f ? TurnSignal.Right : TurnSignal.Off;
        }
        if (c.BlockedBy == Car.Bus && Bus.Held && c.BehindBusFor > SignalOutAfter) return TurnSignal.Left;
        var lane = net.Lanes[c.Lane];
        if (lane.IsConnector) return SideOf(lane.Turn);
        if (lane.Junction < 0 || lane.Length - c.Along - c.HalfLength > SignalAhead) return TurnSignal.Off;
        return SideOf(net.Lanes[c.Next1].Turn);
    }

    private static TurnSignal SideOf(Turn turn) => turn switch
    {
        Turn.Left => TurnSignal.Left,
        Turn.Right => TurnSignal.Right,
        _ => TurnSignal.Off,
    };

    private static void Consider(float g, float s, int who, ref float gap, ref float gapSpeed, ref int blockedBy)
    {
        if (g >= gap) return;
        gap = g;
        gapSpeed = s;
        blockedBy = who;
    }

    /// <summary>Moves along the lanes, never into the bus; onto the next way at a lane's end.</summary>
    private void Advance(int i, ref Car c, float move, float speed, float dt)
    {
        float lateralStep = (0.8f + 0.5f * speed) * dt;
        float lateral = c.Lateral + Math.Clamp(c.LateralTarget - c.Lateral, -lateralStep, lateralStep);
        var (lane, along, next1, next2) = (c.Lane, c.Along + move, c.Next1, c.Next2);
        while (along > net.Lanes[lane].Length)
        {
            along -= net.Lanes[lane].Length;
            lane = next1;
            next1 = next2;
            next2 = Choose(next2);
        }
        var (position, heading) = PoseAt(lane, along, next1, lateral);
        if (Bus.Overlaps(position, heading, c.HalfWidth, c.HalfLength, 0.1f) || HitsCar(i, position, heading))
        {
            // held where it is: the bus or another car is in the way, even if it came to the car
            c.Speed = 0;
            var (sideways, sideHeading) = PoseAt(c.Lane, c.Along, c.Next1, lateral);
            if (!Bus.Overlaps(sideways, sideHeading, c.HalfWidth, c.HalfLength, 0.1f) && !HitsCar(i, sideways, sideHeading)) c.Lateral = lateral;
            Pose(ref c);
            return;
        }
        bool newLane = lane != c.Lane;
        (c.Lane, c.Along, c.Next1, c.Next2, c.Lateral, c.Speed) = (lane, along, next1, next2, lateral, speed);
        c.Position = position;
        c.Heading = heading;
        if (!newLane) return;
        c.ArrivedAt = -1;
        if (net.Lanes[lane].IsConnector) Rules?.Entered(i);
    }

    /// <summary>Whether car <paramref name="i"/> placed there would overlap another car it does not overlap now.</summary>
    private bool HitsCar(int i, Vector2 position, Vector2 heading)
    {
        ref var c = ref Cars[i];
        for (int j = 0; j < Cars.Length; j++)
        {
            ref var o = ref Cars[j];
            if (j == i || !o.Active) continue;
            float reach = c.HalfLength + o.HalfLength + 0.5f;
            if (Vector2.DistanceSquared(o.Position, position) > reach * reach) continue;
            if (!GroundBoxes.Overlap(o.Position, o.Heading, o.HalfWidth, o.HalfLength, position, heading, c.HalfWidth + 0.05f, c.HalfLength + 0.05f)) continue;
            if (!GroundBoxes.Overlap(o.Position, o.Heading, o.HalfWidth, o.HalfLength, c.Position, c.Heading, c.HalfWidth + 0.05f, c.HalfLength + 0.05f)) return true;
        }
        return false;
    }

    // ---- what is ahead ---------------------------------------------------------------------

    /// <summary>The nearest car ahead on this car's own lanes (in its lane, not one overtaking past it).</summary>
    private bool LeaderOnPlan(int i, out float gap, out float speed, out int leader)
    {
        ref var c = ref Cars[i];
        gap = float.MaxValue;
        speed = 0;
        leader = Car.Nothing;
        float first = net.Lanes[c.Lane].Length - c.Along;
        float second = first + net.Lanes[c.Next1].Length;
        for (int k = 0; k < 3; k++)
        {
            int lane = k == 0 ? c.Lane : k == 1 ? c.Next1 : c.Next2;
            if (k > 0 && lane == c.Lane) break;
            float offset = k == 0 ? -c.Along : k == 1 ? first : second;
            for (int j = laneFirst[lane]; j >= 0; j = nextOnLane[j])
            {
                ref var o = ref Cars[j];
                if (j == i || !o.Active || o.Lane != lane || MathF.Abs(o.Lateral - c.Lateral) > 3f) continue;
                float ahead = offset + o.Along;
                if (ahead <= 0) continue;
                float g = ahead - c.HalfLength - o.HalfLength;
                if (g >= gap) continue;
                gap = MathF.Max(0, g);
                speed = o.Speed;
                leader = j;
            }
        }
        return leader != Car.Nothing;
    }

    /// <summary>Looking along the path is dearer than a lane's leader: only near junctions, the bus, or while overtaking.</summary>
    private bool NeedsLook(in Car c)
    {
        var lane = net.Lanes[c.Lane];
        if (lane.IsConnector || c.Lateral != 0 || c.Overtaking) return true;
        if (lane.Junction >= 0 && lane.Length - c.Along < 30) return true;
        return Bus.Present && Vector2.DistanceSquared(Bus.Center, c.Position) < 60 * 60;
    }

    /// <summary>
    /// The first thing in this car's path that its own lanes' leader does not cover: the bus, or a car
    /// crossing or merging. Two cars waiting for each other: the one listed first goes.
    /// </summary>
    private bool InPath(int i, out float gap, out float speed, out int what)
    {
        ref var c = ref Cars[i];
        gap = speed = 0;
        what = Car.Nothing;
        nearCount = 0;
        // the bus is looked for far ahead; other cars only as far as a junction's width
        float reach = Bus.Present && Vector2.DistanceSquared(Bus.Center, c.Position) < (Lookahead + 20) * (Lookahead + 20) ? Lookahead : CrossingReach;
        for (int j = 0; j < Cars.Length; j++)
        {
            ref var o = ref Cars[j];
            if (j == i || !o.Active || o.Lane == c.Lane || o.Lane == c.Next1 || o.Lane == c.Next2) continue;
            // only what lies ahead of it, and not far to either side, can come into its way
            var off = o.Position - c.Position;
            float ahead = Vector2.Dot(off, c.Heading);
            if (ahead < -8f || ahead > reach + 8f || MathF.Abs(off.X * c.Heading.Y - off.Y * c.Heading.X) > 24f) continue;
            near[nearCount++] = j;
        }
        bool bus = Bus.Present && Vector2.DistanceSquared(Bus.Center, c.Position) < (Lookahead + 20) * (Lookahead + 20);
        if (nearCount == 0 && !bus) return false;
        float lateral = c.Overtaking ? c.LateralTarget : c.Lateral;
        for (float d = 0.5f; d <= reach; d += SampleStep)
        {
            var (p, dir) = PoseAt(i, c.HalfLength + d, lateral);
            if (bus && Bus.Covers(p, c.HalfWidth + 0.3f))
            {
                // where between this sample and the last the bus begins, so a car standing for it stands still
                float from = d - SampleStep, to = d;
                for (int k = 0; k < 4 && from > 0; k++)
                {
                    float mid = (from + to) / 2;
                    if (Bus.Covers(PoseAt(i, c.HalfLength + mid, lateral).Point, c.HalfWidth + 0.3f)) to = mid;
                    else from = mid;
                }
                (gap, speed, what) = (MathF.Max(0, to - BusRoom), MathF.Max(0, Vector2.Dot(Bus.Velocity, dir)), Car.Bus);
                return true;
            }
            for (int k = 0; k < nearCount; k++)
            {
                ref var o = ref Cars[near[k]];
                var off = p - o.Position;
                float touch = o.HalfLength + c.HalfWidth + 0.3f;
                if (off.LengthSquared() > touch * touch) continue;
                var right = new Vector2(o.Heading.Y, -o.Heading.X);
                if (MathF.Abs(Vector2.Dot(off, right)) > o.HalfWidth + c.HalfWidth + 0.2f) continue;
                (gap, speed, what) = (MathF.Max(0, d - 1f), MathF.Max(0, o.Speed * Vector2.Dot(o.Heading, dir)), near[k]);
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops short of a stretch that must stay clear when what is ahead would leave the car standing in it.</summary>
    private static float KeepClear(in Car c, TrafficLane lane, float front, float gap, float gapSpeed, Idm model)
    {
        if (lane.KeepClear.Count == 0 || gap == float.MaxValue || gapSpeed > 3f) return float.MaxValue;
        float blocked = front + gap;
        for (int z = 0; z < lane.KeepClear.Count; z++)
        {
            var (from, to) = lane.KeepClear[z];
            if (front > from - 0.5f || from - front > Lookahead) continue;
            if (blocked < to + 2 * c.HalfLength + 1f)
                return model.Behind(c.Speed, MathF.Max(0, from - front - 0.5f) + model.MinimumGap, 0);
        }
        return float.MaxValue;
    }

    // ---- overtaking the standing bus -------------------------------------------------------

    private void Overtake(int i, ref Car c)
    {
        if (c.Overtaking)
        {
            var busFront = Bus.Center + Bus.Forward * Bus.HalfLength;
            // back into its own lane once past the bus, when met by something coming the other way, or when
            // the bus drives off before the car is alongside; never half way, so it never blocks the bus
            bool past = Vector2.Dot(c.Position - c.Heading * c.HalfLength - busFront, c.Heading) > 3f;
            bool met = c.BlockedBy >= 0 && c.Speed < 0.1f;
            bool behind = !Bus.Held && Vector2.Dot(c.Position + c.Heading * c.HalfLength - (Bus.Center - Bus.Forward * Bus.HalfLength), c.Heading) < 0;
            if (c.LateralTarget != 0 && (past || met || behind) && RoomInOwnLane(i, in c)) c.LateralTarget = 0;
            if (c.LateralTarget == 0 && MathF.Abs(c.Lateral) < 0.05f)
            {
                c.Lateral = 0;
                c.Overtaking = false;
                c.BehindBusFor = 0;
            }
            return;
        }
        if (c.BehindBusFor < OvertakeAfter || !Bus.Held || !OtherLaneClear(in c)) return;
        c.Overtaking = true;
        c.LateralTarget = OtherLane;
    }

    /// <summary>Whether the car's own lane beside it is free of the bus and of other cars.</summary>
    private bool RoomInOwnLane(int i, in Car c)
    {
        var (position, heading) = PoseAt(c.Lane, c.Along, c.Next1, 0);
        return !Bus.Overlaps(position, heading, c.HalfWidth, c.HalfLength, 0.5f) && !HitsCar(i, position, heading);
    }

    /// <summary>Room to get past the bus before the lane ends, and nothing coming the other way meanwhile.</summary>
    private bool OtherLaneClear(in Car c)
    {
        var lane = net.Lanes[c.Lane];
        if (lane.IsConnector || lane.Twin < 0 || !Bus.Present) return false;
        var dir = lane.DirectionAt(c.Along);
        float busFront = c.Along + Vector2.Dot(Bus.Center + Bus.Forward * Bus.HalfLength - c.Position, dir);
        float done = busFront + 4 + 2 * c.HalfLength;
        if (done + 6 > lane.Length) return false;
        float from = lane.Length - (done + 50), to = lane.Length - (c.Along - 10);
        for (int j = 0; j < Cars.Length; j++)
        {
            ref var o = ref Cars[j];
            if (!o.Active) continue;
            if (o.Lane == lane.Twin && o.Along > from && o.Along < to) return false;
            if (from < 0 && o.Next1 == lane.Twin) return false;
            if (o.Overtaking && o.Lane == c.Lane) return false;
        }
        return true;
    }

    // ---- places ----------------------------------------------------------------------------

    /// <summary>A way to take after <paramref name="lane"/>, picked by the game's random numbers.</summary>
    public int Choose(int lane)
    {
        var next = net.Lanes[lane].Next;
        return next.Length == 1 ? next[0] : next[random.Range(0, next.Length)];
    }

    /// <summary>The point and heading <paramref name="ahead"/> metres on from car <paramref name="i"/>'s middle along its way.</summary>
    public (Vector2 Point, Vector2 Direction) PoseAt(int i, float ahead, float lateral)
    {
        ref var c = ref Cars[i];
        float along = c.Along + ahead;
        int lane = c.Lane;
        if (along > net.Lanes[lane].Length)
        {
            along -= net.Lanes[lane].Length;
            lane = c.Next1;
            if (along > net.Lanes[lane].Length)
            {
                along = MathF.Min(along - net.Lanes[lane].Length, net.Lanes[c.Next2].Length);
                lane = c.Next2;
            }
        }
        var l = net.Lanes[lane];
        var dir = l.DirectionAt(along);
        return (l.PointAt(along) + new Vector2(dir.Y, -dir.X) * lateral, dir);
    }

    private (Vector2 Position, Vector2 Heading) PoseAt(int lane, float along, int next1, float lateral)
    {
        var l = net.Lanes[lane];
        // heading from a little behind to a little ahead, so turns read smoothly
        var back = l.PointAt(MathF.Max(0, along - 1.2f));
        float onward = along + 1.2f;
        var ahead = onward <= l.Length ? l.PointAt(onward) : net.Lanes[next1].PointAt(MathF.Min(onward - l.Length, net.Lanes[next1].Length));
        var dir = ahead - back;
        dir = dir.LengthSquared() < 1e-8f ? l.DirectionAt(along) : Vector2.Normalize(dir);
        var laneDir = l.DirectionAt(along);
        return (l.PointAt(along) + new Vector2(laneDir.Y, -laneDir.X) * lateral, dir);
    }

    private void Pose(ref Car c) => (c.Position, c.Heading) = PoseAt(c.Lane, c.Along, c.Next1, c.Lateral);

    // ---- what others ask -------------------------------------------------------------------

    /// <summary>Metres free at the start of a lane before its last car's rear, or before the bus standing there.</summary>
    public float RoomAtStart(int lane)
    {
        var l = net.Lanes[lane];
        float room = l.Length;
        for (int j = laneFirst[lane]; j >= 0; j = nextOnLane[j])
        {
            ref var o = ref Cars[j];
            if (o.Active && o.Lane == lane && MathF.Abs(o.Lateral) < 3f) room = MathF.Min(room, o.Along - o.HalfLength);
        }
        var feeding = into[lane];
        for (int f = 0; f < feeding.Length; f++)
            for (int j = laneFirst[feeding[f]]; j >= 0; j = nextOnLane[j])
                if (Cars[j].Active && Cars[j].Lane == feeding[f]) room -= 2 * Cars[j].HalfLength + 2f;
        for (float x = 1f; x < 12f && x < room; x += 2.5f)
            if (Bus.Covers(l.PointAt(x), 1.2f)) return x - 1f;
        return room;
    }

    /// <summary>
    /// Whether a car is on or about to be on the zebra across an arm of a junction: crossing the junction
    /// by that arm, or driving at it too fast to stop short.
    /// </summary>
    public bool NearZebra(int junction, int arm)
    {
        var ways = across[junction];
        for (int w = 0; w < ways.Length; w++)
        {
            var way = net.Lanes[ways[w]];
            if (way.Arm != arm && way.OutArm != arm) continue;
            for (int j = laneFirst[ways[w]]; j >= 0; j = nextOnLane[j])
                if (Cars[j].Active && Cars[j].Lane == ways[w]) return true;
        }
        var arriving = net.Junctions[junction].InLanes;
        for (int a = 0; a < arriving.Count; a++)
        {
            if (arriving[a] < 0) continue;
            var lane = net.Lanes[arriving[a]];
            for (int j = laneFirst[arriving[a]]; j >= 0; j = nextOnLane[j])
            {
                ref var o = ref Cars[j];
                if (!o.Active || o.Lane != arriving[a]) continue;
                var next = net.Lanes[o.Next1];
                if (next.Arm != arm && next.OutArm != arm) continue;
                float toLine = lane.Length - o.Along - o.HalfLength;
                if (o.Speed > 0.5f && toLine < o.Speed * o.Speed / 5f + 5f) return true;
                // a driver free to go but kept waiting at the line by people crossing gets the next turn
                if (toLine < 4f && o.ArrivedAt >= 0 && Rules != null && Rules.Clock - o.ArrivedAt > 4f && Rules.StateOf(junction, lane.Arm) == LightState.Green) return true;
            }
        }
        return false;
    }
}
