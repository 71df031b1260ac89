using System.Numerics;

namespace SchoolBus.Platform.Physics;

/// <summary>
/// A box standing upright on the flat city: a footprint rectangle turned by a yaw in the XZ plane and
/// a height range in Y. Pitch and roll are ignored.
/// </summary>
public readonly struct FlatBox
{
    public FlatBox(float centerX, float centerZ, float cos, float sin, float halfX, float halfZ, float minY, float maxY)
    {
        CenterX = centerX;
        CenterZ = centerZ;
        Cos = cos;
        Sin = sin;
        HalfX = halfX;
        HalfZ = halfZ;
        MinY = minY;
        MaxY = maxY;
    }

    public float CenterX { get; }
    public float CenterZ { get; }

    /// <summary>Cosine and sine of the yaw: a positive yaw turns +Z towards +X.</summary>
    public float Cos { get; }
    public float Sin { get; }
    public float HalfX { get; }
    public float HalfZ { get; }
    public float MinY { get; }
    public float MaxY { get; }

    /// <summary>The box's own x axis on the ground, as (x, z).</summary>
    public Vector2 AxisX => new(Cos, -Sin);

    /// <summary>The box's own z axis (its forward) on the ground, as (x, z).</summary>
    public Vector2 AxisZ => new(Sin, Cos);

    public Vector2 Center => new(CenterX, CenterZ);

    /// <summary>Half the width of the axis-aligned rectangle around the footprint along world X.</summary>
    public float ExtentX => MathF.Abs(Cos) * HalfX + MathF.Abs(Sin) * HalfZ;

    /// <summary>Half the depth of the axis-aligned rectangle around the footprint along world Z.</summary>
    public float ExtentZ => MathF.Abs(Sin) * HalfX + MathF.Abs(Cos) * HalfZ;

    /// <summary>The shape's box in world space, from its node's world matrix.</summary>
    public static FlatBox Of(BoxShape shape, Matrix4x4 world)
    {
        var center = Vector3.Transform(shape.Center, world);
        var ax = Vector3.TransformNormal(Vector3.UnitX, world);
        var ay = Vector3.TransformNormal(Vector3.UnitY, world);
        var az = Vector3.TransformNormal(Vector3.UnitZ, world);
        float yaw = az.X * az.X + az.Z * az.Z > 1e-8f ? MathF.Atan2(az.X, az.Z) : MathF.Atan2(-ax.Z, ax.X);
        float halfY = MathF.Abs(shape.Size.Y) * ay.Length() / 2;
        return new FlatBox(center.X, center.Z, MathF.Cos(yaw), MathF.Sin(yaw),
            MathF.Abs(shape.Size.X) * ax.Length() / 2, MathF.Abs(shape.Size.Z) * az.Length() / 2,
            center.Y - halfY, center.Y + halfY);
    }

    /// <summary>The yaw of a rotation in radians: the heading of its forward on the ground.</summary>
    public static float YawOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z > 1e-8f) return MathF.Atan2(f.X, f.Z);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(-r.Z, r.X);
    }

    /// <summary>Turns a ground vector (x, z) by a yaw given as cosine and sine.</summary>
    public static Vector2 Turn(Vector2 v, float cos, float sin) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);

    public FlatBox Moved(float dx, float dz) => new(CenterX + dx, CenterZ + dz, Cos, Sin, HalfX, HalfZ, MinY, MaxY);

    public bool OverlapsHeight(in FlatBox other) => MinY < other.MaxY && other.MinY < MaxY;

    /// <summary>
    /// Separating-axis test on the footprints, with both boxes grown by <paramref name="skin"/>. On overlap,
    /// <paramref name="push"/> is the unit direction that moves this box out of <paramref name="other"/>
    /// the shortest way and <paramref name="depth"/> how far it must go (negative when only the skins touch).
    /// </summary>
    public bool Overlaps(in FlatBox other, float skin, out Vector2 push, out float depth)
    {
        push = default;
        depth = 0;
        if (!OverlapsHeight(other)) return false;
        var delta = other.Center - Center;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var n = i switch { 0 => AxisX, 1 => AxisZ, 2 => other.AxisX, _ => other.AxisZ };
            float d = Vector2.Dot(delta, n);
            float overlap = Radius(n) + other.Radius(n) + skin - MathF.Abs(d);
            if (overlap <= 0) return false;
            if (overlap < best)
            {
                best = overlap;
                push = d > 0 ? -n : n;
            }
        }
        depth = best - skin;
        return true;
    }

    /// <summary>
    /// How far this box overlaps <paramref name="other"/> along its own x axis (its side), and the way out
    /// along it: what a sideways push must cover to clear it.
    /// </summary>
    public bool SideOverlap(in FlatBox other, out Vector2 push, out float depth)
    {
        var n = AxisX;
        float d = Vector2.Dot(other.Center - Center, n);
        depth = Radius(n) + other.Radius(n) - MathF.Abs(d);
        push = d > 0 ? -n : n;
        return depth > 0;
    }

    /// <summary>
    /// Where a ray on the ground first meets the footprint, as a distance along the unit direction
    /// <paramref name="dir"/>; also the outward normal there. A ray starting inside hits at 0.
    /// </summary>
    public bool Ray(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var rel = origin - Center;
        float enter = 0, exit = maxDistance;
        for (int i = 0; i < 2; i++)
        {
            var axis = i == 0 ? AxisX : AxisZ;
            float half = i == 0 ? HalfX : HalfZ;
            float o = Vector2.Dot(rel, axis), d = Vector2.Dot(dir, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > half) return false;
                continue;
            }
            float t1 = (-half - o) / d, t2 = (half - o) / d;
            var faceNormal = t1 < t2 ? -axis : axis;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                normal = faceNormal;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        distance = enter;
        if (normal == default) normal = -dir;
        return true;
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first meets the box grown by
    /// <paramref name="grow"/> on every side (its height included), as a fraction of the segment; 0 when
    /// it starts inside.
    /// </summary>
    public bool Segment(Vector3 from, Vector3 to, float grow, out float fraction)
    {
        fraction = 0;
        float enter = 0, exit = 1;
        var rel = new Vector2(from.X, from.Z) - Center;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        for (int i = 0; i < 3; i++)
        {
            float o, v, half;
            if (i == 2)
            {
                half = (MaxY - MinY) / 2 + grow;
                o = from.Y - (MinY + MaxY) / 2;
                v = to.Y - from.Y;
            }
            else
            {
                var axis = i == 0 ? AxisX : AxisZ;
                half = (i == 0 ? HalfX : HalfZ) + grow;
                o = Vector2.Dot(rel, axis);
                v = Vector2.Dot(d, axis);
            }
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > half) return false;
                continue;
            }
            float t1 = (-half - o) / v, t2 = (half - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        fraction = enter;
        return true;
    }

    private float Radius(Vector2 n) => HalfX * MathF.Abs(Vector2.Dot(AxisX, n)) + HalfZ * MathF.Abs(Vector2.Dot(AxisZ, n));
}
