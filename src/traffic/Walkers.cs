using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Traffic;

/// <summary>What a pedestrian is doing.</summary>
public enum WalkState
{
    Idle, Waiting, Crossing,
}

/// <summary>One pedestrian of the pool, going round the corners of one junction by its zebras.</summary>
public struct Walker
{
    public bool Active;
    public int Junction, Corner, Arm;
    public WalkState State;
    public Vector2 Position, Target, Heading;
    public Vector2 ShownFrom;
    public float Timer, Speed, Stride;

    /// <summary>Standing on the zebra because the bus is in the way, and for how long.</summary>
    public bool HeldByBus;
    public float HeldFor;
}

/// <summary>
/// Pedestrians on the pavements at the corners of junctions. Each waits a while, then crosses the zebra
/// beside it to the next corner: with lights only while its walk light is on, and everywhere only when
/// no car is on or about to be on that zebra and the bus is not crossing it. Once on a zebra it walks
/// on, and only the bus standing in its way stops it.
/// </summary>
public sealed class Walkers
{
    /// <summary>How far a corner's standing place lies from the junction's centre, along each road.</summary>
    public const float CornerOffset = 7.9f;

    /// <summary>Half a pedestrian's width on the ground.</summary>
    public const float Body = 0.3f;

    /// <summary>
    /// Below this speed (m/s) a bus coming at someone gives them time to step out of its way; faster,
    /// it is on them before they can.
    /// </summary>
    public const float StepAsideBelow = 3f;

    // how far ahead they see the bus coming (seconds of its speed), and how briskly they step
    private const float StepAsideWarning = 1f, StepAsidePace = 2.5f;

    /// <summary>Seconds someone waits for a bus standing across their way before going back the way they came.</summary>
    private const float TurnBackAfter = 2f;

    private readonly TrafficNet net;
    private readonly CarFleet fleet;
    private readonly JunctionRules rules;
    private readonly IRandomSource random;
    private readonly int[] onZebra;

    public Walkers(CarFleet fleet, JunctionRules rules, IRandomSource random, int pool)
    {
        net = fleet.Net;
        this.fleet = fleet;
        this.rules = rules;
        this.random = random;
        All = new Walker[pool];
        onZebra = new int[net.Junctions.Count * 4];
        rules.Walkers = this;
    }

    public Walker[] All { get; }

    public bool OnZebra(int junction, int arm) => arm >= 0 && onZebra[junction * 4 + arm] > 0;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < All.Length; i++)
                if (All[i].Active) n++;
            return n;
        }
    }

    public int CountAt(int junction)
    {
        int n = 0;
        for (int i = 0; i < All.Length; i++)
            if (All[i].Active && All[i].Junction == junction) n++;
        return n;
    }

    /// <summary>
    /// Whether someone crossing the zebra across an arm is within <paramref name="reach"/> of a point,
    /// or, if they are waiting for the bus to move, within <paramref name="inTheWay"/> of it.
    /// </summary>
    public bool Near(int junction, int arm, Vector2 point, float reach, float inTheWay)
    {
        for (int i = 0; i < All.Length; i++)
        {
            ref var w = ref All[i];
            if (!w.Active || w.State != WalkState.Crossing || w.Junction != junction || w.Arm != arm) continue;
            float r = w.HeldByBus ? inTheWay : reach;
            if (Vector2.DistanceSquared(w.Position, point) < r * r) return true;
        }
        return false;
    }

    /// <summary>A corner's standing place: corner bits give the side along x (1) and along z (2).</summary>
    public Vector2 CornerPoint(int junction, int corner) =>
        net.Junctions[junction].Center + new Vector2((corner & 1) != 0 ? CornerOffset : -CornerOffset, (corner & 2) != 0 ? CornerOffset : -CornerOffset);

    public void Place(int index, int junction, int corner)
    {
        ref var w = ref All[index];
        w = default;
        w.Active = true;
        w.Junction = junction;
        w.Corner = corner;
        w.Arm = -1;
        w.Position = w.ShownFrom = CornerPoint(junction, corner);
        w.Heading = Vector2.UnitY;
        w.Timer = 1 + random.Range(0, 80) / 10f;
        w.Speed = 1.3f + random.Range(0, 5) / 10f;
    }

    public void Retire(int index)
    {
        ref var w = ref All[index];
        if (w.State == WalkState.Crossing) onZebra[w.Junction * 4 + w.Arm]--;
        w.Active = false;
    }

    public void Step(float dt)
    {
        for (int i = 0; i < All.Length; i++)
        {
            ref var w = ref All[i];
            if (!w.Active) continue;
            w.ShownFrom = w.Position;
            if (StepAside(ref w, dt)) continue;
            switch (w.State)
            {
                case WalkState.Idle:
                    w.Timer -= dt;
                    if (w.Timer <= 0) PickZebra(ref w);
                    break;
                case WalkState.Waiting:
                    if (MayCross(w.Junction, w.Arm)) StartCrossing(ref w);
                    break;
                case WalkState.Crossing:
                    Walk(ref w, dt);
                    break;
            }
        }
    }

    /// <summary>Steps out of the way of a bus slowly coming at them, sideways from its middle; whether they did.</summary>
    private bool StepAside(ref Walker w, float dt)
    {
        var bus = fleet.Bus;
        if (!bus.Present || bus.Speed < 0.05f || bus.Speed >= StepAsideBelow) return false;
        var ahead = bus;
        ahead.Center += bus.Velocity * StepAsideWarning;
        if (!bus.Covers(w.Position, Body + 0.3f) && !ahead.Covers(w.Position, Body + 0.3f)) return false;
        float side = Vector2.Dot(w.Position - bus.Center, bus.Right);
        var away = bus.Right * (side >= 0 ? 1 : -1);
        w.Position += away * StepAsidePace * dt;
        w.Heading = away;
        return true;
    }

    private void StartCrossing(ref Walker w)
    {
        w.State = WalkState.Crossing;
        onZebra[w.Junction * 4 + w.Arm]++;
    }

    /// <summary>Sends pedestrian <paramref name="index"/> across the zebra of an arm beside its corner at once, whatever is coming.</summary>
    internal void CrossNow(int index, int arm)
    {
        ref var w = ref All[index];
        var j = net.Junctions[w.Junction];
        var dir = j.Arms[arm];
        w.Arm = arm;
        w.Corner = MathF.Abs(dir.Y) > MathF.Abs(dir.X) ? w.Corner ^ 1 : w.Corner ^ 2;
        w.Target = CornerPoint(w.Junction, w.Corner);
        w.Heading = Vector2.Normalize(w.Target - w.Position);
        StartCrossing(ref w);
    }

    /// <summary>
    /// Back to the corner they set out from: a bus that stands across the zebra (turning, or stopped
    /// on it) waits for them as they wait for it, and one of the two has to give way.
    /// </summary>
    private void TurnBack(ref Walker w)
    {
        var dir = net.Junctions[w.Junction].Arms[w.Arm];
        int back = MathF.Abs(dir.Y) > MathF.Abs(dir.X) ? w.Corner ^ 1 : w.Corner ^ 2;
        var target = CornerPoint(w.Junction, back);
        var d = target - w.Position;
        if (d.LengthSquared() < 1e-4f || fleet.Bus.Covers(w.Position + Vector2.Normalize(d) * 0.5f, 0.4f)) return;
        w.Corner = back;
        w.Target = target;
        w.Heading = Vector2.Normalize(d);
        w.HeldByBus = false;
        w.HeldFor = 0;
    }

    /// <summary>One of the zebras beside its corner, at random; a corner by a missing arm has only the other.</summary>
    private void PickZebra(ref Walker w)
    {
        var j = net.Junctions[w.Junction];
        int sx = (w.Corner & 1) != 0 ? 1 : -1, sz = (w.Corner & 2) != 0 ? 1 : -1;
        int alongZ = ArmTowards(j, new Vector2(0, sz)), alongX = ArmTowards(j, new Vector2(sx, 0));
        int arm = alongZ < 0 ? alongX : alongX < 0 ? alongZ : random.Range(0, 2) == 0 ? alongZ : alongX;
        if (arm < 0)
        {
            w.Timer = 3;
            return;
        }
        // crossing the arm along z flips the side along x, and the other way round
        int corner = arm == alongZ ? w.Corner ^ 1 : w.Corner ^ 2;
        w.Arm = arm;
        w.Target = CornerPoint(w.Junction, corner);
        w.Corner = corner;
        w.State = WalkState.Waiting;
        var d = w.Target - w.Position;
        if (d.LengthSquared() > 1e-4f) w.Heading = Vector2.Normalize(d);
    }

    private static int ArmTowards(TrafficJunction j, Vector2 dir)
    {
        for (int a = 0; a < j.Arms.Count; a++)
            if (Vector2.Dot(j.Arms[a], dir) > 0.99f) return a;
        return -1;
    }

    private void Walk(ref Walker w, float dt)
    {
        var d = w.Target - w.Position;
        float left = d.Length();
        float step = w.Speed * dt;
        var next = left <= step ? w.Target : w.Position + d / left * step;
        w.HeldByBus = fleet.Bus.Covers(next, 0.4f);
        if (w.HeldByBus)
        {
            w.HeldFor += dt;
            if (w.HeldFor > TurnBackAfter) TurnBack(ref w);
            return;
        }
        w.HeldFor = 0;
        w.Position = next;
        w.Stride += step;
        if (left > step) return;
        onZebra[w.Junction * 4 + w.Arm]--;
        w.State = WalkState.Idle;
        w.Arm = -1;
        w.Timer = 4 + random.Range(0, 80) / 10f;
    }

    /// <summary>Whether a pedestrian may step onto the zebra across an arm now.</summary>
    public bool MayCross(int junction, int arm)
    {
        var j = net.Junctions[junction];
        if (j.Signalled && !SignalTiming.Walk(j.AxisOf(arm), j.Offset, rules.Clock)) return false;
        if (fleet.NearZebra(junction, arm)) return false;
        var bus = fleet.Bus;
        if (!bus.Present) return true;
        var zebra = net.ZebraCenter(junction, arm);
        var across = new Vector2(j.Arms[arm].Y, -j.Arms[arm].X);
        for (float s = -TrafficNet.HalfRoad; s <= TrafficNet.HalfRoad; s += 1.5f)
            if (bus.Covers(zebra + across * s, 1.2f)) return false;
        var off = zebra - bus.Center;
        return bus.Speed < 1.5f || off.LengthSquared() > 20 * 20 || Vector2.Dot(bus.Velocity, off) <= 0;
    }
}
