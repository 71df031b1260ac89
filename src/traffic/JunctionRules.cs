using System.Numerics;

namespace SchoolBus.Traffic;

/// <summary>
/// Who may drive into a junction. With lights: on green, on amber only when too close to stop, a left
/// turn only with no oncoming traffic. Without lights: one arm at a time, the first to arrive first,
/// and never across the bus. Always: not over a zebra someone is on, and not without room to leave.
/// </summary>
public sealed class JunctionRules
{
    private const int MaxArms = 4;

    /// <summary>Deceleration a driver will use to stop for an amber, m/s².</summary>
    private const float AmberBraking = 3.5f;

    private readonly CarFleet fleet;
    private readonly TrafficNet net;
    private readonly int[] inside;

    public JunctionRules(CarFleet fleet)
    {
        this.fleet = fleet;
        net = fleet.Net;
        inside = new int[net.Junctions.Count];
        fleet.Rules = this;
    }

    public Walkers? Walkers;

    /// <summary>The traffic's clock, game seconds of its own steps.</summary>
    public double Clock;

    public LightState StateOf(int junction, int arm)
    {
        var j = net.Junctions[junction];
        return j.Signalled ? SignalTiming.StateOf(j.AxisOf(arm), j.Offset, Clock) : LightState.Green;
    }

    /// <summary>Seconds before an arm's amber turns red; 0 when it shows no amber.</summary>
    public float AmberLeft(int junction, int arm)
    {
        var j = net.Junctions[junction];
        return j.Signalled ? SignalTiming.AmberLeft(j.AxisOf(arm), j.Offset, Clock) : 0;
    }

    /// <summary>Counts who is inside each junction; run once a step before the cars move.</summary>
    public void BeginStep(double clock)
    {
        Clock = clock;
        Array.Clear(inside);
        var cars = fleet.Cars;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i].Active) Entered(i);
    }

    /// <summary>Car <paramref name="i"/> is now on a connector across its junction.</summary>
    public void Entered(int i)
    {
        var lane = net.Lanes[fleet.Cars[i].Lane];
        if (lane.IsConnector) inside[lane.Junction] |= 1 << lane.Arm;
    }

    /// <summary>Whether car <paramref name="i"/>, <paramref name="toLine"/> metres short of its stop line, may go on into the junction.</summary>
    public bool MayEnter(int i, float toLine)
    {
        ref var c = ref fleet.Cars[i];
        c.Waits = Why(i, toLine);
        return c.Waits == Wait.Nothing;
    }

    private Wait Why(int i, float toLine)
    {
        ref var c = ref fleet.Cars[i];
        if (MathF.Abs(c.Lateral) > 0.3f) return Wait.Lane;
        var lane = net.Lanes[c.Lane];
        var way = net.Lanes[c.Next1];
        int junction = lane.Junction, arm = lane.Arm;
        if (Walkers != null && (Walkers.OnZebra(junction, way.Arm) || Walkers.OnZebra(junction, way.OutArm))) return Wait.Pedestrians;
        if (fleet.RoomAtStart(way.Next[0]) < 2 * c.HalfLength + 2f) return Wait.Room;
        var j = net.Junctions[junction];
        if (BusComing(j, arm)) return Wait.Bus;
        if (j.Signalled)
        {
            var state = StateOf(junction, arm);
            if (state == LightState.Red) return Wait.Red;
            if (state == LightState.Amber && toLine > c.Speed * c.Speed / (2 * AmberBraking)) return Wait.Red;
            return way.Turn == Turn.Left && Oncoming(i, junction, arm) ? Wait.Oncoming : Wait.Nothing;
        }
        if ((inside[junction] & ~(1 << arm)) != 0) return Wait.Junction;
        return EarlierElsewhere(i, junction, arm) ? Wait.Turn : Wait.Nothing;
    }

    /// <summary>Traffic from the opposite arm that a left turn must let by.</summary>
    private bool Oncoming(int i, int junction, int arm)
    {
        var j = net.Junctions[junction];
        int opposite = j.ArmNearest(-j.Arms[arm]);
        if (opposite == arm || Vector2.Dot(j.Arms[opposite], j.Arms[arm]) > -0.9f) return false;
        var bus = fleet.Bus;
        var off = bus.Center - j.Center;
        if (bus.Present && off.Length() < 35f && Vector2.Dot(off, j.Arms[opposite]) > 4f && bus.Speed > 1f && Vector2.Dot(bus.Forward, off) < 0) return true;
        var cars = fleet.Cars;
        var ways = fleet.Across(junction);
        for (int w = 0; w < ways.Length; w++)
        {
            if (net.Lanes[ways[w]].Arm != opposite) continue;
            for (int k = fleet.FirstOn(ways[w]); k >= 0; k = fleet.NextOn(k))
                if (cars[k].Active && cars[k].Lane == ways[w]) return true;
        }
        int oncoming = j.InLanes[opposite];
        if (oncoming < 0) return false;
        var lane = net.Lanes[oncoming];
        for (int k = fleet.FirstOn(oncoming); k >= 0; k = fleet.NextOn(k))
        {
            ref var o = ref cars[k];
            if (!o.Active || o.Lane != oncoming) continue;
            float toLine = lane.Length - o.Along - o.HalfLength;
            bool left = net.Lanes[o.Next1].Turn == Turn.Left;
            if (!left && toLine < 30f && o.Speed > 1.5f) return true;
            // two left turns from opposite arms would meet in the middle: the first to arrive goes
            if (left && toLine < 12f && o.ArrivedAt >= 0 && (o.ArrivedAt < fleet.Cars[i].ArrivedAt || (o.ArrivedAt == fleet.Cars[i].ArrivedAt && k < i))) return true;
        }
        return false;
    }

    /// <summary>A car at another arm of an unlit junction that got there first (the lower index on a tie).</summary>
    private bool EarlierElsewhere(int i, int junction, int arm)
    {
        ref var c = ref fleet.Cars[i];
        var cars = fleet.Cars;
        var arriving = net.Junctions[junction].InLanes;
        for (int a = 0; a < arriving.Count; a++)
        {
            if (a == arm || arriving[a] < 0) continue;
            for (int k = fleet.FirstOn(arriving[a]); k >= 0; k = fleet.NextOn(k))
            {
                ref var o = ref cars[k];
                if (!o.Active || o.Lane != arriving[a] || o.ArrivedAt < 0) continue;
                if (o.ArrivedAt < c.ArrivedAt || (o.ArrivedAt == c.ArrivedAt && k < i)) return true;
            }
        }
        return false;
    }

    /// <summary>The bus in the junction, or driving into it from another arm: it goes first, lights or not.</summary>
    private bool BusComing(TrafficJunction j, int arm)
    {
        var bus = fleet.Bus;
        if (!bus.Present) return false;
        var off = bus.Center - j.Center;
        float distance = off.Length();
        if (distance < TrafficNet.HalfRoad + 5f) return true;
        if (distance > 26f || bus.Speed < 1f) return false;
        // already on this car's own arm it is behind or beside the car, not coming across
        if (Vector2.Dot(off, j.Arms[arm]) > 4f) return false;
        return Vector2.Dot(bus.Forward, -off) > 0.3f * distance;
    }
}
