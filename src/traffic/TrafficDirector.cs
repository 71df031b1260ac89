using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Platform.Settings;
using SchoolBus.Route;

namespace SchoolBus.Traffic;

/// <summary>
/// Runs the city's traffic and pedestrians from fixed pools: steps them with the physics, brings them in
/// out of the camera's sight and takes them away far off (or when one has been stuck too long and nobody
/// sees it go), shows them between steps, lets the nearest cars hum and a car the bus hits sound its horn.
/// Everything random comes from the game's seeded numbers, and the traffic keeps its own clock of steps,
/// so the same seed gives the same traffic in the window and without one.
/// </summary>
public sealed class TrafficDirector : Script, ITrafficAhead, IStreetMovers, IKeyframeState
{
    /// <summary>Farther than this from the bus, out of sight, traffic is taken away.</summary>
    public const float RetireDistance = 190f;

    /// <summary>New traffic comes in between these distances from the bus.</summary>
    public const float SpawnNear = 50f, SpawnFar = 170f;

    /// <summary>Seconds a car may stand behind the bus, or stand anywhere, before it is taken away unseen; then seen or not.</summary>
    public const float BehindBusLimit = 15f, StuckLimit = 45f, HardLimit = 90f;

    private const float Hidden = -50f;

    // the sight the traffic hides its comings and goings from: a chase view, and all round the bus
    private const float ChaseBack = 12f, ChaseUp = 5f, SightFieldOfView = 75f, SightFar = 360f, NearSight = 30f;

    private static readonly string[] WaitNames = ["", "lane", "pedestrians", "room", "bus", "red", "oncoming", "junction", "turn"];
    private static readonly string[] SignalNames = ["off", "left", "right"];

    /// <summary>Seconds of one blink of an indicator, lit for the first half.</summary>
    public const float BlinkPeriod = 0.7f;
    private const int SpawnTries = 12;

    /// <summary>How many cars near the bus are solid at once, and how near they must be.</summary>
    public const int Colliders = 8;
    private const float SolidReach = 40f;
    private const int PeoplePerJunction = 3;
    private const int HummingCars = 3;
    private const float HumReach = 40f;

    public TrafficNet? Net;
    public Node? Bus;

    /// <summary>Where engine sounds are heard from: the first live one.</summary>
    public List<Node> Cameras = new();
    public List<Node> Cars = new();
    public List<Node> People = new();

    /// <summary>The solid boxes lent to the cars nearest the bus.</summary>
    public List<Node> Solids = new();
    public List<Color> Paints = new();
    public AudioClip? Horn;

    /// <summary>
    /// For the benchmark: a camera the traffic gathers round and hides its comings and goings from,
    /// in place of the bus.
    /// </summary>
    [OptionalReference] public Node? Focus;

    /// <summary>For tests: a density that overrides the command line and the player's setting.</summary>
    public TrafficDensity? Density;

    private CarFleet? fleet;
    private JunctionRules? rules;
    private Walkers? walkers;
    private TrafficAhead? ahead;
    private CarParts[] cars = [];
    private SolidParts[] solids = [];
    private int[] holder = [];
    private PersonParts[] people = [];
    private int[] spawnLanes = [];
    private readonly ViewFrustum[] views = new ViewFrustum[1];
    private int viewCount;
    private readonly int[] humming = new int[HummingCars];
    private double clock;
    private Vector2 focus;
    private float carCooldown, walkerCooldown;
    private bool filled;

    public CarFleet Fleet => fleet ?? throw new InvalidOperationException("the traffic has not been created");
    public Walkers Walkers => walkers ?? throw new InvalidOperationException("the traffic has not been created");
    public JunctionRules Rules => rules ?? throw new InvalidOperationException("the traffic has not been created");

    /// <summary>Game seconds of the traffic's own steps.</summary>
    public double Clock => clock;

    public TrafficDensity CurrentDensity => Density ?? Engine.Launch.Traffic ?? Engine.Settings.Traffic;

    public void Fold(ref StateHash hash)
    {
        if (fleet != null) TrafficFingerprint.Fold(ref hash, fleet, Walkers, Rules);
    }

    protected internal override void Created()
    {
        var net = Net ?? throw new SceneReferenceException($"{Node.Path}: TrafficDirector has no Net");
        var random = Engine.Services.Random;
        fleet = new CarFleet(net, random, Cars.Count);
        rules = new JunctionRules(fleet);
        walkers = new Walkers(fleet, rules, random, People.Count);
        ahead = new TrafficAhead(fleet, rules, walkers);
        cars = new CarParts[Cars.Count];
        for (int i = 0; i < Cars.Count; i++)
        {
            var node = Cars[i];
            cars[i] = new CarParts(node, node.Require<TrafficCar>(), node.Require<MeshView>(), node.Child(0).Require<MeshView>(), node.Child(1).Require<MeshView>(), node.Require<AudioEmitter>());
            cars[i].Script.Traffic = this;
            cars[i].Script.Index = i;
            Away(cars[i]);
        }
        people = new PersonParts[People.Count];
        for (int i = 0; i < People.Count; i++)
        {
            people[i] = new PersonParts(People[i], People[i].Require<Pedestrian>(), People[i].Require<MeshView>());
            people[i].View.Enabled = false;
            People[i].LocalPosition = new Vector3(0, Hidden, 0);
        }
        solids = Solids.Select(n => new SolidParts(n, n.Require<BoxShape>(), n.Require<TrafficCollider>())).ToArray();
        holder = Enumerable.Repeat(-1, Cars.Count).ToArray();
        var lanes = new List<int>();
        for (int i = 0; i < net.Lanes.Count; i++)
            if (!net.Lanes[i].IsConnector && net.Lanes[i].Length > 20) lanes.Add(i);
        spawnLanes = lanes.ToArray();
    }

    protected internal override void PhysicsStep()
    {
        float dt = GameTime.FixedStep;
        clock += dt;
        var f = Fleet;
        f.Bus = BusNow();
        See();
        Rules.BeginStep(clock);
        Walkers.Step(dt);
        f.Step(dt, clock);
        Populate(dt);
        LendSolids();
    }

    protected internal override void Frame()
    {
        if (fleet == null) return;
        float t = Time.StepFraction;
        ShowCars(t);
        ShowPeople(t);
        Hum();
    }

    // ---- for the lights, the autopilot and the bus ---------------------------------------

    public LightState LightOf(int junction, int arm) => Rules.StateOf(junction, arm);

    public bool WalkOf(int junction, int arm)
    {
        var j = Net!.Junctions[junction];
        return j.Signalled && SignalTiming.Walk(j.AxisOf(arm), j.Offset, clock);
    }

    public bool WaitsForBus => ahead?.WaitsForBus ?? false;
    public float AheadSpeed => ahead?.AheadSpeed ?? 0;

    public bool HeldUpInFront()
    {
        if (fleet == null || !fleet.Bus.Present) return false;
        var bus = fleet.Bus;
        var all = fleet.Cars;
        for (int i = 0; i < all.Length; i++)
        {
            ref var c = ref all[i];
            if (c.Active && c.BlockedBy == Car.Bus && c.StillFor > 1f && Vector2.Dot(c.Position - bus.Center, bus.Forward) > 0
                && Vector2.DistanceSquared(c.Position, bus.Center) < 20 * 20) return true;
        }
        return false;
    }

    public int MoverCount => cars.Length;

    public bool IsOut(int index, out Vector3 at)
    {
        at = cars[index].Node.Position;
        return fleet != null && fleet.Cars[index].Active;
    }

    public float ClearAhead(RouteFollower route, float noseAhead, float speed) =>
        ahead == null ? float.PositiveInfinity : ahead.ClearAhead(route, noseAhead, speed);

    /// <summary>The bus ran into car <paramref name="index"/>: it stops dead and sounds its horn.</summary>
    public void Bumped(int index, Node other)
    {
        if (Bus == null || PhysicsWorld.CarrierOf(other)?.Node != Bus) return;
        ref var c = ref Fleet.Cars[index];
        if (!c.Active) return;
        bool fresh = c.BumpedFor <= 0;
        c.BumpedFor = 2f;
        c.Speed = 0;
        if (!fresh || Horn == null) return;
        cars[index].Sound.Enabled = true;
        cars[index].Sound.PlayOnce(Horn, 0.45f);
    }

    // ---- coming and going ----------------------------------------------------------------

    private void Populate(float dt)
    {
        var f = Fleet;
        var density = CurrentDensity;
        int wantCars = Math.Min(CarKinds.CarsFor(density), cars.Length), wantPeople = Math.Min(CarKinds.WalkersFor(density), people.Length);
        int active = 0;
        for (int i = 0; i < cars.Length; i++)
        {
            ref var c = ref f.Cars[i];
            if (!c.Active) continue;
            active++;
            if (!ShouldGo(in c, active > wantCars)) continue;
            f.Retire(i);
            Away(cars[i]);
            active--;
        }
        carCooldown -= dt;
        int tries = filled ? 1 : wantCars * 2;
        for (int n = 0; n < tries && active < wantCars && (carCooldown <= 0 || !filled); n++)
            if (SpawnCar()) { active++; carCooldown = 0.25f; }

        int walking = 0;
        var w = Walkers;
        for (int i = 0; i < people.Length; i++)
        {
            ref var p = ref w.All[i];
            if (!p.Active) continue;
            walking++;
            float far = Vector2.Distance(p.Position, focus);
            if (p.State == WalkState.Crossing || Seen(p.Position, 2) || (far < RetireDistance - 30 && walking <= wantPeople)) continue;
            w.Retire(i);
            people[i].View.Enabled = false;
            people[i].Script.state = "away";
            walking--;
        }
        walkerCooldown -= dt;
        tries = filled ? 1 : wantPeople * 2;
        for (int n = 0; n < tries && walking < wantPeople && (walkerCooldown <= 0 || !filled); n++)
            if (SpawnWalker()) { walking++; walkerCooldown = 0.5f; }
        filled = true;
    }

    private bool ShouldGo(in Car c, bool surplus)
    {
        if (c.StillFor > HardLimit) return true;
        // across a junction from the standing bus, neither able to pass: the car gives up the junction
        if (c.BehindBusFor > BehindBusLimit && Fleet.Net.Lanes[c.Lane].IsConnector) return true;
        // right behind the standing bus, below the chase camera's view
        if (c.BehindBusFor > BehindBusLimit && !Seen(c.Position, c.HalfLength, chaseOnly: true)) return true;
        float far = Vector2.Distance(c.Position, focus);
        bool seen = Seen(c.Position, c.HalfLength + 1);
        if (seen) return false;
        return far > RetireDistance || c.StillFor > StuckLimit || (surplus && far > 100);
    }

    private bool SpawnCar()
    {
        int slot = -1;
        var f = Fleet;
        for (int i = 0; i < cars.Length; i++)
            if (!f.Cars[i].Active) { slot = i; break; }
        if (slot < 0 || spawnLanes.Length == 0) return false;
        var net = Net!;
        int kind = CarKinds.KindOf(slot);
        var size = CarKinds.Sizes[kind];
        for (int t = 0; t < SpawnTries; t++)
        {
            int lane = spawnLanes[Engine.Services.Random.Range(0, spawnLanes.Length)];
            var l = net.Lanes[lane];
            float along = size.Z / 2 + 2 + Engine.Services.Random.Range(0, 1000) / 1000f * (l.Length - size.Z - 14);
            var at = l.PointAt(along);
            float far = Vector2.Distance(at, focus);
            if (far < (filled ? SpawnNear : 35f) || far > SpawnFar || Seen(at, size.Z / 2 + 2) || !RoomFor(lane, along, size.Z / 2)) continue;
            var (from, to) = CarKinds.Speeds[kind];
            float top = from + Engine.Services.Random.Range(0, 100) / 100f * (to - from);
            f.Place(slot, lane, along, size.Z / 2, size.X / 2, new Idm(top, CarKinds.Headways[kind]), kind);
            var parts = cars[slot];
            parts.Paint.Tint = Paints.Count > 0 ? Paints[Engine.Services.Random.Range(0, Paints.Count)] : Color.White;
            parts.Body.Enabled = parts.Paint.Enabled = true;
            return true;
        }
        return false;
    }

    /// <summary>Nothing near the place on the lane, and it is not a stretch that must stay clear.</summary>
    private bool RoomFor(int lane, float along, float halfLength)
    {
        var l = Net!.Lanes[lane];
        foreach (var (from, to) in l.KeepClear)
            if (along + halfLength + 2 > from && along - halfLength - 2 < to) return false;
        var at = l.PointAt(along);
        var f = Fleet;
        for (int i = 0; i < f.Cars.Length; i++)
        {
            ref var o = ref f.Cars[i];
            if (!o.Active) continue;
            if (o.Lane == lane && MathF.Abs(o.Along - along) < 16) return false;
            if (Vector2.DistanceSquared(o.Position, at) < 10 * 10) return false;
        }
        return !f.Bus.Covers(at, 8);
    }

    private bool SpawnWalker()
    {
        int slot = -1;
        var w = Walkers;
        for (int i = 0; i < people.Length; i++)
            if (!w.All[i].Active) { slot = i; break; }
        if (slot < 0) return false;
        var net = Net!;
        var bus = focus;
        for (int t = 0; t < SpawnTries; t++)
        {
            int junction = Engine.Services.Random.Range(0, net.Junctions.Count);
            int corner = Engine.Services.Random.Range(0, 4);
            var at = w.CornerPoint(junction, corner);
            float far = Vector2.Distance(at, bus);
            if (far < 30 || far > SpawnFar - 30 || Seen(at, 2) || w.CountAt(junction) >= PeoplePerJunction) continue;
            w.Place(slot, junction, corner);
            people[slot].View.Enabled = true;
            return true;
        }
        return false;
    }

    // ---- solid to the bus ----------------------------------------------------------------

    /// <summary>Puts the solid boxes on the cars nearest the bus, where they stand after this step.</summary>
    private void LendSolids()
    {
        var all = Fleet.Cars;
        var bus = Fleet.Bus;
        for (int s = 0; s < solids.Length; s++)
        {
            int car = solids[s].Script.Car;
            if (car >= 0 && (!all[car].Active || !bus.Present || Vector2.DistanceSquared(all[car].Position, bus.Center) > SolidReach * SolidReach * 1.2f))
                Free(s);
        }
        if (bus.Present)
            for (int i = 0; i < all.Length; i++)
            {
                if (!all[i].Active || holder[i] >= 0 || Vector2.DistanceSquared(all[i].Position, bus.Center) > SolidReach * SolidReach) continue;
                int free = Array.FindIndex(solids, x => x.Script.Car < 0);
                if (free < 0) break;
                solids[free].Script.Car = i;
                holder[i] = free;
                var size = CarKinds.Sizes[all[i].Kind];
                solids[free].Box.Size = size;
                solids[free].Box.Center = new Vector3(0, size.Y / 2, 0);
                solids[free].Box.Enabled = true;
            }
        for (int s = 0; s < solids.Length; s++)
        {
            int car = solids[s].Script.Car;
            if (car < 0) continue;
            ref var c = ref all[car];
            solids[s].Node.LocalPosition = new Vector3(c.Position.X, 0, c.Position.Y);
            solids[s].Node.LocalRotation = Euler.Yaw(Euler.YawOf(c.Heading));
        }
    }

    private void Free(int s)
    {
        holder[solids[s].Script.Car] = -1;
        solids[s].Script.Car = -1;
        solids[s].Box.Enabled = false;
    }

    // ---- seeing --------------------------------------------------------------------------

    private BusFootprint BusNow()
    {
        var foot = new BusFootprint();
        if (Bus is not { ActiveInTree: true } bus) return foot;
        var shape = bus.Require<BoxShape>();
        var forward = new Vector2(bus.Forward.X, bus.Forward.Z);
        foot.Present = true;
        foot.Forward = forward.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(forward);
        foot.HalfWidth = shape.Size.X / 2;
        foot.HalfLength = shape.Size.Z / 2;
        var c = bus.Position + Vector3.Transform(shape.Center, bus.Rotation);
        foot.Center = new Vector2(c.X, c.Z);
        var body = bus.Require<Body>();
        foot.Held = body.Kinematic;
        var v = body.Kinematic ? Vector3.Zero : body.Velocity;
        foot.Velocity = new Vector2(v.X, v.Z);
        foot.Speed = foot.Velocity.Length();
        return foot;
    }

    /// <summary>
    /// What the player may see, worked out from the bus alone so that it is the same at any frame rate:
    /// the view of a camera chasing it, and all round it as near as a camera looking down reaches.
    /// </summary>
    private void See()
    {
        viewCount = 0;
        var bus = Fleet.Bus;
        if (Focus != null)
        {
            focus = new Vector2(Focus.Position.X, Focus.Position.Z);
            views[viewCount++] = new ViewFrustum(Focus.Position, Focus.Rotation, SightFieldOfView, 16f / 9f, 0.1f, SightFar);
            return;
        }
        if (!bus.Present) return;
        focus = bus.Center;
        var forward = new Vector3(bus.Forward.X, 0, bus.Forward.Y);
        var eye = new Vector3(bus.Center.X, 0, bus.Center.Y) - forward * ChaseBack + new Vector3(0, ChaseUp, 0);
        var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        views[viewCount++] = new ViewFrustum(eye, look, SightFieldOfView, 16f / 9f, 0.1f, SightFar);
    }

    /// <summary>Whether the player may see a sphere on the ground there: in the chase view, or (unless <paramref name="chaseOnly"/>) near the bus.</summary>
    public bool Seen(Vector2 at, float radius, bool chaseOnly = false)
    {
        var center = new Vector3(at.X, 1, at.Y);
        if (!chaseOnly && Vector2.DistanceSquared(at, focus) < (NearSight + radius) * (NearSight + radius)) return true;
        for (int i = 0; i < viewCount; i++)
            if (views[i].Sees(center, radius)) return true;
        return false;
    }

    // ---- showing -------------------------------------------------------------------------

    private void ShowCars(float t)
    {
        var all = Fleet.Cars;
        for (int i = 0; i < cars.Length; i++)
        {
            ref var c = ref all[i];
            if (!c.Active) continue;
            var p = Vector2.Lerp(c.ShownFrom, c.Position, t);
            var h = Vector2.Lerp(c.ShownFromHeading, c.Heading, t);
            var node = cars[i].Node;
            node.LocalPosition = new Vector3(p.X, 0, p.Y);
            node.LocalRotation = Euler.Yaw(Euler.YawOf(h));
            var script = cars[i].Script;
            script.speed = c.Speed;
            script.state = c.Overtaking ? "overtaking" : c.Speed < 0.1f ? "waiting" : "driving";
            script.waitsFor = WaitNames[(int)c.Waits];
            script.ahead = c.BlockedBy switch { Car.Nothing => "", Car.Bus => "bus", Car.StopLine => "stop line", _ => Cars[c.BlockedBy].Name };
            script.indicator = SignalNames[(int)c.Signal];
            var lamps = cars[i].Lamps;
            bool lit = c.Signal != TurnSignal.Off && c.SignalFor % BlinkPeriod < BlinkPeriod / 2;
            if (lit) lamps.Mesh = c.Signal == TurnSignal.Left ? script.LeftLamps : script.RightLamps;
            lamps.Enabled = lit;
        }
    }

    private void ShowPeople(float t)
    {
        var all = Walkers.All;
        for (int i = 0; i < people.Length; i++)
        {
            ref var w = ref all[i];
            if (!w.Active) continue;
            var p = Vector2.Lerp(w.ShownFrom, w.Position, t);
            bool onRoad = w.State == WalkState.Crossing && OnRoad(w.Junction, p);
            float bob = w.State == WalkState.Crossing ? MathF.Abs(MathF.Sin(w.Stride * 3.2f)) * 0.05f : 0;
            var node = people[i].Node;
            node.LocalPosition = new Vector3(p.X, (onRoad ? 0 : 0.15f) + bob, p.Y);
            node.LocalRotation = Euler.Yaw(Euler.YawOf(w.Heading));
            people[i].Script.state = w.State == WalkState.Crossing ? "crossing" : "waiting";
        }
    }

    private bool OnRoad(int junction, Vector2 p)
    {
        var off = p - Net!.Junctions[junction].Center;
        return MathF.Abs(off.X) < TrafficNet.HalfRoad || MathF.Abs(off.Y) < TrafficNet.HalfRoad;
    }

    /// <summary>The few cars nearest the camera hum, quieter with distance; the rest are silent.</summary>
    private void Hum()
    {
        if (Cameras.Count == 0) return;
        // a paused game is a quiet one
        int most = Time.Scale > 0 ? HummingCars : 0;
        var ear = Cameras[0].Position;
        var at = new Vector2(ear.X, ear.Z);
        var all = Fleet.Cars;
        int count = 0;
        for (int i = 0; i < cars.Length; i++)
        {
            if (!all[i].Active || Vector2.DistanceSquared(all[i].Position, at) > HumReach * HumReach) continue;
            float d = Vector2.DistanceSquared(all[i].Position, at);
            if (count < most) humming[count++] = i;
            else if (count > 0)
            {
                int worst = 0;
                for (int k = 1; k < count; k++)
                    if (Vector2.DistanceSquared(all[humming[k]].Position, at) > Vector2.DistanceSquared(all[humming[worst]].Position, at)) worst = k;
                if (d < Vector2.DistanceSquared(all[humming[worst]].Position, at)) humming[worst] = i;
            }
        }
        for (int i = 0; i < cars.Length; i++)
        {
            bool hums = false;
            for (int k = 0; k < count; k++) hums |= humming[k] == i;
            var sound = cars[i].Sound;
            if (!hums)
            {
                if (all[i].BumpedFor <= 0) sound.Enabled = false;
                continue;
            }
            float d = Vector2.Distance(all[i].Position, at);
            sound.Enabled = true;
            sound.LoopVolume = 0.12f * (1 - d / HumReach);
            sound.LoopPitch = 0.8f + all[i].Speed * 0.035f;
        }
    }

    private static void Away(CarParts parts)
    {
        parts.Body.Enabled = parts.Paint.Enabled = parts.Lamps.Enabled = parts.Sound.Enabled = false;
        parts.Node.LocalPosition = new Vector3(0, Hidden, 0);
        parts.Script.state = "away";
        parts.Script.speed = 0;
        parts.Script.indicator = "off";
    }

    private sealed record CarParts(Node Node, TrafficCar Script, MeshView Body, MeshView Paint, MeshView Lamps, AudioEmitter Sound);

    private sealed record SolidParts(Node Node, BoxShape Box, TrafficCollider Script);

    private sealed record PersonParts(Node Node, Pedestrian Script, MeshView View);
}
