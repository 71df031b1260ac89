using System.Numerics;

namespace SchoolBus.Platform;

/// <summary>Where a ray met a solid box.</summary>
public readonly record struct RayHit(Node Node, float Distance, Vector3 Point, Vector3 Normal);

/// <summary>
/// Moves bodies one fixed step at a time over the flat city, stops them at solid boxes and reports
/// trigger and collision contacts to the scripts on both sides. Boxes turn about the vertical only.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Longest move of a sub-step, so a fast bus cannot jump a thin wall or a small volume.</summary>
    public const float MaxSubStepDistance = 0.1f;

    /// <summary>Largest turn of a sub-step, in degrees.</summary>
    public const float MaxSubStepTurn = 2f;

    /// <summary>Solid boxes closer than this still count as touching, so resting contact is one contact.</summary>
    public const float ContactSkin = 0.02f;

    /// <summary>How much sliding speed a hit costs, per unit of speed lost into the wall.</summary>
    public const float WallFriction = 0.25f;

    /// <summary>
    /// A box met with the front of a moving body but overlapping it sideways by no more than this, metres,
    /// is a corner clip: the body glances off it sideways instead of being stopped dead (a post, a tree).
    /// </summary>
    public const float CornerSlip = 0.6f;

    private const float Deg = MathF.PI / 180f;
    private const int MaxSubSteps = 4096;
    private const int PushPasses = 4;

    private static readonly Action<Script, Node> Entered = static (s, other) => s.TriggerEntered(other);
    private static readonly Action<Script, Node> Stayed = static (s, other) => s.TriggerStay(other);
    private static readonly Action<Script, Node> Left = static (s, other) => s.TriggerLeft(other);
    private static readonly Action<Script, Node> Collided = static (s, other) => s.CollisionBegan(other);

    private readonly Engine engine;
    private readonly ContactBook contacts = new();
    private readonly List<BodyEntry> bodies = new();
    private readonly List<Candidate> candidates = new();
    private readonly Func<BoxShape, bool> takesPart;
    private StaticEntry[] statics = [];
    private int staticCount;
    private float widestStatic;
    private Scene? scene;
    private int builtVersion;
    private int polledAt;

    /// <summary>Where each static box sits in the sorted array, for the few that move.</summary>
    private readonly Dictionary<BoxShape, int> slotOf = new();

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        takesPart = TakesPart;
    }

    public void Step(Scene scene, float dt)
    {
        Prepare(scene);
        contacts.BeginStep();
        for (int i = 0; i < bodies.Count; i++) Simulate(i, dt);
        contacts.EndStep(takesPart);
        Deliver();
    }

    /// <summary>
    /// A fingerprint of every moving body's pose and motion, bit for bit: two runs that agree on it are in
    /// the same place to the last float. A recorded run keeps one a second to find where a playback drifts.
    /// </summary>
    public ulong Checksum(Scene scene)
    {
        Prepare(scene);
        var hash = new Replay.StateHash();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (!body.IsAttached) continue;
            var node = body.Node;
            hash.Add(node.Position.X);
            hash.Add(node.Position.Y);
            hash.Add(node.Position.Z);
            hash.Add(node.Rotation.X);
            hash.Add(node.Rotation.Y);
            hash.Add(node.Rotation.Z);
            hash.Add(node.Rotation.W);
            hash.Add(body.YawRate);
            hash.Add(body.Kinematic);
            hash.Add(body.Velocity.X);
            hash.Add(body.Velocity.Y);
            hash.Add(body.Velocity.Z);
        }
        return hash.Value;
    }

    /// <summary>
    /// The nearest solid box without a body that a ray along the ground meets, at the ray's height.
    /// The direction's vertical part is ignored.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (engine.Scenes.Current is not { } current) return false;
        Prepare(current);
        var dir = new Vector2(direction.X, direction.Z);
        if (dir.LengthSquared() < 1e-12f) return false;
        dir = Vector2.Normalize(dir);
        var start = new Vector2(origin.X, origin.Z);
        float best = maxDistance;
        bool found = false;
        float reachX = start.X + dir.X * maxDistance;
        float maxX = MathF.Max(start.X, reachX);
        for (int i = FirstReaching(MathF.Min(start.X, reachX)); i < staticCount && statics[i].MinX <= maxX; i++)
        {
            ref var s = ref statics[i];
            if (s.Shape.IsTrigger || origin.Y < s.Box.MinY || origin.Y > s.Box.MaxY || !TakesPart(s.Shape)) continue;
            if (!s.Box.Ray(start, dir, best, out float distance, out var normal) || (found && distance >= best)) continue;
            best = distance;
            found = true;
            var point = start + dir * distance;
            hit = new RayHit(s.Shape.Node, distance, new Vector3(point.X, origin.Y, point.Y), new Vector3(normal.X, 0, normal.Y));
        }
        return found;
    }

    /// <summary>
    /// The first solid box without a body that the segment from <paramref name="from"/> to
    /// <paramref name="to"/>, <paramref name="radius"/> thick, meets, as a fraction of the way along it.
    /// Heights count: a segment passing over or under a box misses it.
    /// </summary>
    public bool Sight(Vector3 from, Vector3 to, float radius, out float fraction)
    {
        fraction = 1;
        if (engine.Scenes.Current is not { } current) return false;
        Prepare(current);
        float minX = MathF.Min(from.X, to.X) - radius, maxX = MathF.Max(from.X, to.X) + radius;
        bool found = false;
        for (int i = FirstReaching(minX); i < staticCount && statics[i].MinX <= maxX; i++)
        {
            ref var s = ref statics[i];
            if (s.Shape.IsTrigger || !TakesPart(s.Shape)) continue;
            if (!s.Box.Segment(from, to, radius, out float f) || f >= fraction) continue;
            fraction = f;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Whether a box standing on the ground would overlap a box that no body carries: a solid one that
    /// takes part now, or a trigger volume of the scene, live or asleep (a hidden route volume wakes later).
    /// </summary>
    public bool Crowds(in FlatBox box)
    {
        if (engine.Scenes.Current is not { } current) return false;
        Prepare(current);
        float minX = box.CenterX - box.ExtentX, maxX = box.CenterX + box.ExtentX;
        for (int i = FirstReaching(minX); i < staticCount && statics[i].MinX <= maxX; i++)
        {
            ref var s = ref statics[i];
            bool counts = s.Shape.IsTrigger ? s.Shape.IsAttached && s.Shape.Node.Scene == scene && !s.Shape.Node.IsDestroyed : TakesPart(s.Shape);
            if (counts && box.Overlaps(s.Box, 0, out _, out _)) return true;
        }
        return false;
    }

    // ---- caches ---------------------------------------------------------------------------

    private void Prepare(Scene current)
    {
        if (current != scene)
        {
            scene = current;
            contacts.Clear();
            Rebuild();
        }
        else if (current.PartsVersion != builtVersion) Rebuild();
        RefreshMovedStatics();
    }

    private void Rebuild()
    {
        var current = scene!;
        builtVersion = current.PartsVersion;
        bodies.Clear();
        // cleared, not just counted out, so boxes of a scene that has gone are not kept alive by this array
        Array.Clear(statics, 0, staticCount);
        staticCount = 0;
        candidates.Clear();
        foreach (var part in current.PhysicsParts)
            if (part is Body body) bodies.Add(new BodyEntry(body));
        foreach (var part in current.PhysicsParts)
        {
            if (part is not BoxShape shape) continue;
            var owner = CarrierOf(shape.Node);
            if (owner != null)
            {
                foreach (var entry in bodies)
                    if (entry.Body == owner) entry.Add(shape);
                continue;
            }
            if (staticCount == statics.Length) Array.Resize(ref statics, Math.Max(16, statics.Length * 2));
            statics[staticCount++] = new StaticEntry(shape);
        }
        for (int i = 0; i < staticCount; i++)
        {
            statics[i].Refresh();
            var own = statics[i].Shape.Node;
            own.HoldsStatics = true;
            for (Node? n = own.Parent; n is { AboveStatics: false }; n = n.Parent) n.HoldsStatics = n.AboveStatics = true;
        }
        polledAt = current.StaticsMoved;
        current.StaticsSeen();
        // gathered in no particular order: an insertion sort of a city's boxes would take milliseconds
        Array.Sort(statics, 0, staticCount, ByLeftEdge.Instance);
        SortStatics();
    }

    /// <summary>The body whose steps move a node: its own or its nearest ancestor's.</summary>
    public static Body? CarrierOf(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var parts = n.Parts;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is Body b) return b;
        }
        return null;
    }

    /// <summary>Static boxes can still be moved by scripts or animation; refresh those that were.</summary>
    private void RefreshMovedStatics()
    {
        // nothing that holds a static box has moved since the last look
        var current = scene!;
        if (current.StaticsMoved == polledAt) return;
        polledAt = current.StaticsMoved;
        if (!current.ManyStaticsMoved)
        {
            // only a few nodes' own boxes moved: those are refreshed and moved to their places in the order
            var moved = current.MovedHolders;
            for (int m = 0; m < moved.Count; m++)
            {
                var parts = moved[m].Parts;
                for (int p = 0; p < parts.Count; p++)
                    if (parts[p] is BoxShape shape && slotOf.TryGetValue(shape, out int slot) && statics[slot].Stamp != StaticEntry.StampOf(shape))
                    {
                        statics[slot].Refresh();
                        Reposition(slot);
                    }
            }
            current.StaticsSeen();
            return;
        }
        current.StaticsSeen();
        bool any = false;
        for (int i = 0; i < staticCount; i++)
            if (statics[i].Stamp != StaticEntry.StampOf(statics[i].Shape))
            {
                statics[i].Refresh();
                any = true;
            }
        if (any) SortStatics();
    }

    /// <summary>Moves one refreshed box to its place in left-edge order, keeping the slots of those it passes.</summary>
    private void Reposition(int slot)
    {
        var item = statics[slot];
        widestStatic = MathF.Max(widestStatic, item.MaxX - item.MinX);
        int at = slot;
        while (at > 0 && statics[at - 1].MinX > item.MinX)
        {
            statics[at] = statics[at - 1];
            slotOf[statics[at].Shape] = at;
            at--;
        }
        while (at + 1 < staticCount && statics[at + 1].MinX < item.MinX)
        {
            statics[at] = statics[at + 1];
            slotOf[statics[at].Shape] = at;
            at++;
        }
        statics[at] = item;
        slotOf[item.Shape] = at;
    }

    /// <summary>Sorted by the left edge for sort-and-sweep; insertion sort, as the order rarely changes much.</summary>
    private void SortStatics()
    {
        widestStatic = 0;
        for (int i = 0; i < staticCount; i++)
        {
            widestStatic = MathF.Max(widestStatic, statics[i].MaxX - statics[i].MinX);
            // most are in place already: copying each one out and back is what cost
            if (i == 0 || statics[i - 1].MinX <= statics[i].MinX) continue;
            var item = statics[i];
            int j = i - 1;
            while (j >= 0 && statics[j].MinX > item.MinX)
            {
                statics[j + 1] = statics[j];
                j--;
            }
            statics[j + 1] = item;
        }
        slotOf.Clear();
        for (int i = 0; i < staticCount; i++) slotOf[statics[i].Shape] = i;
    }

    private bool TakesPart(BoxShape shape) =>
        shape.Enabled && shape.IsAttached && shape.Node.Scene == scene && shape.Node.ActiveInTree;

    // ---- moving ---------------------------------------------------------------------------

    private void Simulate(int index, float dt)
    {
        var entry = bodies[index];
        var body = entry.Body;
        var node = body.Node;
        if (!node.ActiveInTree || node.Scene != scene)
        {
            body.LastStep = null;
            return;
        }

        var pos = node.Position;
        var start = pos;
        var rotation0 = node.Rotation;
        float yaw0 = FlatBox.YawOf(rotation0);
        float reach = entry.Capture(pos, yaw0, takesPart, out float thinnest);

        bool moving = !body.Kinematic;
        var velocity = moving ? Finite(body.Velocity) : Vector3.Zero;
        float yawRate = moving && float.IsFinite(body.YawRate) ? body.YawRate : 0;
        float distance = velocity.Length() * dt, turn = MathF.Abs(yawRate) * dt;
        float stride = MathF.Min(MaxSubStepDistance, MathF.Max(0.01f, thinnest));
        int subSteps = (int)Math.Clamp(MathF.Ceiling(MathF.Max(distance / stride, turn / MaxSubStepTurn)), 1, MaxSubSteps);

        var end = pos + velocity * dt;
        float margin = reach + ContactSkin + 1f;
        Gather(index, MathF.Min(pos.X, end.X) - margin, MathF.Max(pos.X, end.X) + margin,
            MathF.Min(pos.Z, end.Z) - margin, MathF.Max(pos.Z, end.Z) + margin);

        float h = dt / subSteps, yaw = yaw0;
        for (int s = 0; s < subSteps; s++)
        {
            pos += velocity * h;
            yaw += yawRate * Deg * h;
            entry.Place(pos, yaw);
            if (moving) Resolve(entry, ref pos, ref velocity);
            Touch(entry, atEnd: s == subSteps - 1);
        }

        if (moving)
        {
            node.Position = pos;
            if (yaw != yaw0) node.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw - yaw0) * rotation0);
            body.Velocity = velocity;
        }
        body.LastStep = new StepPoses(start, rotation0, node.Position, node.Rotation, StampOf(node));
    }

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    /// <summary>The boxes this body may meet during the step: statics near its path, then other bodies' boxes.</summary>
    /// <summary>The first static box in left-edge order that may reach as far right as <paramref name="minX"/>.</summary>
    private int FirstReaching(float minX)
    {
        int lo = 0, hi = staticCount;
        float from = minX - widestStatic;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (statics[mid].MinX < from) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Gather(int index, float minX, float maxX, float minZ, float maxZ)
    {
        candidates.Clear();
        for (int i = FirstReaching(minX); i < staticCount && statics[i].MinX <= maxX; i++)
        {
            ref var s = ref statics[i];
            if (s.MaxX < minX || s.MinZ > maxZ || s.MaxZ < minZ || !TakesPart(s.Shape)) continue;
            candidates.Add(new Candidate(s.Shape, s.Box, null, Reports: true));
        }
        for (int j = 0; j < bodies.Count; j++)
        {
            if (j == index || !bodies[j].Body.Node.ActiveInTree) continue;
            foreach (var shape in bodies[j].Shapes)
            {
                if (!TakesPart(shape)) continue;
                var box = FlatBox.Of(shape, shape.Node.WorldMatrix);
                if (box.CenterX + box.ExtentX < minX || box.CenterX - box.ExtentX > maxX
                    || box.CenterZ + box.ExtentZ < minZ || box.CenterZ - box.ExtentZ > maxZ) continue;
                // A pair of bodies reports once, from the body listed first.
                candidates.Add(new Candidate(shape, box, bodies[j].Body.Node, Reports: j > index));
            }
        }
    }

    /// <summary>
    /// Pushes the body out of solid boxes the shortest way and takes away the speed into them; a box met
    /// near a front corner pushes the body aside instead (see <see cref="CornerSlip"/>).
    /// </summary>
    private void Resolve(BodyEntry entry, ref Vector3 pos, ref Vector3 velocity)
    {
        var moving = new Vector2(velocity.X, velocity.Z);
        float speed = moving.Length();
        if (speed > 1e-4f) moving /= speed;
        for (int pass = 0; pass < PushPasses; pass++)
        {
            float deepest = 1e-5f;
            Vector2 push = default;
            for (int k = 0; k < entry.Shapes.Count; k++)
            {
                if (!entry.Live[k] || entry.Shapes[k].IsTrigger) continue;
                ref readonly var mine = ref entry.World[k];
                foreach (var c in candidates)
                {
                    if (c.Shape.IsTrigger) continue;
                    if (!mine.Overlaps(c.Box, 0, out var dir, out float depth)) continue;
                    if (speed > 1e-4f && Vector2.Dot(dir, moving) < -0.7f && mine.SideOverlap(c.Box, out var aside, out float sideDepth) && sideDepth <= CornerSlip)
                    {
                        dir = aside;
                        depth = sideDepth;
                    }
                    if (depth <= deepest) continue;
                    deepest = depth;
                    push = dir;
                }
            }
            if (push == default) return;
            pos.X += push.X * deepest;
            pos.Z += push.Y * deepest;
            entry.Shift(push.X * deepest, push.Y * deepest);

            float into = velocity.X * push.X + velocity.Z * push.Y;
            if (into >= 0) continue;
            velocity.X -= push.X * into;
            velocity.Z -= push.Y * into;
            float slide = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
            if (slide <= 0) continue;
            float keep = MathF.Max(0, 1 - WallFriction * -into / slide);
            velocity.X *= keep;
            velocity.Z *= keep;
        }
    }

    private void Touch(BodyEntry entry, bool atEnd)
    {
        var bodyNode = entry.Body.Node;
        for (int k = 0; k < entry.Shapes.Count; k++)
        {
            if (!entry.Live[k]) continue;
            var mine = entry.Shapes[k];
            foreach (var c in candidates)
            {
                if (!c.Reports) continue;
                bool trigger = mine.IsTrigger || c.Shape.IsTrigger;
                if (entry.World[k].Overlaps(c.Box, trigger ? 0 : ContactSkin, out _, out _))
                    contacts.Touch(mine, bodyNode, c.Shape, c.BodyNode, atEnd);
            }
        }
    }

    // ---- reports --------------------------------------------------------------------------

    private void Deliver()
    {
        var events = contacts.Events;
        for (int e = 0; e < events.Count; e++)
        {
            var (receiver, other, kind) = events[e];
            var (call, name) = kind switch
            {
                ContactKind.TriggerEntered => (Entered, nameof(Script.TriggerEntered)),
                ContactKind.TriggerStay => (Stayed, nameof(Script.TriggerStay)),
                ContactKind.TriggerLeft => (Left, nameof(Script.TriggerLeft)),
                _ => (Collided, nameof(Script.CollisionBegan)),
            };
            var parts = receiver.Parts;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is Script s && s.IsLive) engine.Invoke(s, name, call, other);
        }
    }

    /// <summary>Changes whenever the node's transform or any above it changes.</summary>
    private static int StampOf(Node node)
    {
        int stamp = 0;
        for (Node? n = node; n != null; n = n.Parent) stamp = unchecked(stamp + n.TransformStamp);
        return stamp;
    }

    // ---- showing --------------------------------------------------------------------------

    /// <summary>
    /// How to move what a body carries to show it between its last two steps, by the part of a step this
    /// frame has left over. None when the body did not step, or when something other than a step moved
    /// it since (a level set-up placing the bus): it is then shown where it is.
    /// </summary>
    public PoseShift ShownShift(Body body)
    {
        if (body.LastStep is not { } step || !body.IsAttached || StampOf(body.Node) != step.Stamp) return PoseShift.None;
        return PoseShift.Between(step.FromPosition, step.FromRotation, step.ToPosition, step.ToRotation, engine.Time.StepFraction);
    }

    /// <summary>Where to show a node this frame: moved along with the body that carries it, if any.</summary>
    public (Vector3 Position, Quaternion Rotation) ShownPose(Node node)
    {
        var shift = CarrierOf(node) is { } body ? ShownShift(body) : PoseShift.None;
        return (shift.Apply(node.Position), shift.Apply(node.Rotation));
    }

    /// <summary>The world matrix to draw a node with this frame.</summary>
    public Matrix4x4 ShownWorldMatrix(Node node) =>
        CarrierOf(node) is { } body ? node.WorldMatrix * ShownShift(body).Matrix : node.WorldMatrix;

    // ---- bookkeeping types ----------------------------------------------------------------

    private readonly record struct Candidate(BoxShape Shape, FlatBox Box, Node? BodyNode, bool Reports);

    private sealed class ByLeftEdge : IComparer<StaticEntry>
    {
        public static readonly ByLeftEdge Instance = new();
        public int Compare(StaticEntry a, StaticEntry b) => a.MinX.CompareTo(b.MinX);
    }

    private struct StaticEntry(BoxShape shape)
    {
        public readonly BoxShape Shape = shape;
        public FlatBox Box;
        public float MinX, MaxX, MinZ, MaxZ;
        public int Stamp;

        public void Refresh()
        {
            Stamp = StampOf(Shape);
            Box = FlatBox.Of(Shape, Shape.Node.WorldMatrix);
            MinX = Box.CenterX - Box.ExtentX;
            MaxX = Box.CenterX + Box.ExtentX;
            MinZ = Box.CenterZ - Box.ExtentZ;
            MaxZ = Box.CenterZ + Box.ExtentZ;
        }

        /// <summary>Changes whenever the box or any transform above it changes.</summary>
        public static int StampOf(BoxShape shape) => unchecked(shape.Stamp + PhysicsWorld.StampOf(shape.Node));
    }

    /// <summary>A body and its boxes, held in the body's own frame for the step and placed at each sub-step.</summary>
    private sealed class BodyEntry(Body body)
    {
        public readonly Body Body = body;
        public readonly List<BoxShape> Shapes = new();
        public bool[] Live = [];
        public FlatBox[] Local = [];
        public FlatBox[] World = [];

        public void Add(BoxShape shape)
        {
            Shapes.Add(shape);
            Array.Resize(ref Live, Shapes.Count);
            Array.Resize(ref Local, Shapes.Count);
            Array.Resize(ref World, Shapes.Count);
        }

        /// <summary>Takes the boxes into the body's frame; returns how far they reach from its origin.</summary>
        public float Capture(Vector3 origin, float yaw, Func<BoxShape, bool> takesPart, out float thinnest)
        {
            float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw), reach = 0;
            thinnest = float.MaxValue;
            for (int k = 0; k < Shapes.Count; k++)
            {
                Live[k] = takesPart(Shapes[k]);
                if (!Live[k]) continue;
                var w = FlatBox.Of(Shapes[k], Shapes[k].Node.WorldMatrix);
                var offset = FlatBox.Turn(w.Center - new Vector2(origin.X, origin.Z), cos, -sin);
                Local[k] = new FlatBox(offset.X, offset.Y, w.Cos * cos + w.Sin * sin, w.Sin * cos - w.Cos * sin,
                    w.HalfX, w.HalfZ, w.MinY - origin.Y, w.MaxY - origin.Y);
                reach = MathF.Max(reach, offset.Length() + MathF.Sqrt(w.HalfX * w.HalfX + w.HalfZ * w.HalfZ));
                if (!Shapes[k].IsTrigger) thinnest = MathF.Min(thinnest, MathF.Min(w.HalfX, w.HalfZ));
            }
            return reach;
        }

        public void Place(Vector3 origin, float yaw)
        {
            float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
            for (int k = 0; k < Shapes.Count; k++)
            {
                if (!Live[k]) continue;
                var l = Local[k];
                var c = FlatBox.Turn(l.Center, cos, sin);
                World[k] = new FlatBox(origin.X + c.X, origin.Z + c.Y, l.Cos * cos - l.Sin * sin, l.Sin * cos + l.Cos * sin,
                    l.HalfX, l.HalfZ, l.MinY + origin.Y, l.MaxY + origin.Y);
            }
        }

        public void Shift(float dx, float dz)
        {
            for (int k = 0; k < Shapes.Count; k++)
                if (Live[k]) World[k] = World[k].Moved(dx, dz);
        }
    }
}
