using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Darkens the city's vertices where the sky is hidden from them by a box near by: the walls under an
/// awning or a canopy, the walls of two buildings that face each other across a narrow gap. Worked out
/// once when the city is built, from a few rays per vertex against the boxes in a grid round it.
/// </summary>
public sealed class BakedOcclusion
{
    /// <summary>How far a ray looks for a box, and how dark a vertex with every ray stopped at once gets.</summary>
    public const float Reach = 7f, Strength = 0.6f;

    /// <summary>Metres per grid cell, across the ground.</summary>
    private const float Cell = 8f;

    /// <summary>The ground and what lies flat on it is left to the darkening laid round the buildings.</summary>
    private const float GroundTop = 0.5f;

    private const int Rays = 12;

    private static readonly Vector3[] Hemisphere = MakeHemisphere();

    private readonly List<Occluder> boxes = new();
    private readonly Dictionary<(int, int), List<int>> grid = new();

    public int Count => boxes.Count;

    /// <summary>A box that hides the sky from what is near it; <paramref name="center"/> is its middle.</summary>
    public void Add(Vector3 center, Vector3 size, float yawDegrees)
    {
        var half = size / 2;
        var turn = Euler.Yaw(yawDegrees);
        // the box's reach across the ground, with room for the rays that may hit it
        float across = new Vector2(half.X, half.Z).Length() + Reach;
        int index = boxes.Count;
        boxes.Add(new Occluder(center, half, Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitZ, turn)));
        for (int x = CellOf(center.X - across); x <= CellOf(center.X + across); x++)
            for (int z = CellOf(center.Z - across); z <= CellOf(center.Z + across); z++)
            {
                if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<int>();
                list.Add(index);
            }
    }

    /// <summary>Darkens every vertex of <paramref name="mesh"/> (in world space) by how much of its sky the boxes hide.</summary>
    public void Apply(Mesh mesh)
    {
        if (boxes.Count == 0) return;
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float hidden = Hidden(mesh.Positions[i], mesh.Normals[i]);
            if (hidden > 0) colors[i] = colors[i].Scaled(1 - Strength * hidden);
        }
    }

    /// <summary>0 for a vertex with open sky all round, towards 1 the nearer and more of it is hidden.</summary>
    public float Hidden(Vector3 at, Vector3 normal)
    {
        if (normal.Y > 0.7f && at.Y < GroundTop) return 0;
        if (!grid.TryGetValue((CellOf(at.X), CellOf(at.Z)), out var near)) return 0;
        var n = Vector3.Normalize(normal);
        var t = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n));
        var b = Vector3.Cross(n, t);
        // off the face a little, so a ray never starts inside the box the face belongs to
        var from = at + n * 0.05f;
        // only the boxes within a ray's reach are tried, most of the grid cell's are farther; each is
        // tried from the vertex as the box sees it
        int most = Math.Min(near.Count, 128);
        Span<int> close = stackalloc int[most];
        Span<Vector3> origins = stackalloc Vector3[most];
        int closeCount = 0;
        for (int k = 0; k < near.Count && closeCount < most; k++)
        {
            var box = boxes[near[k]];
            var o = box.ToLocal(from - box.Center);
            if (Vector3.DistanceSquared(o, Vector3.Clamp(o, -box.Half, box.Half)) >= Reach * Reach) continue;
            close[closeCount] = near[k];
            origins[closeCount++] = o;
        }
        if (closeCount == 0) return 0;
        float sum = 0;
        for (int r = 0; r < Rays; r++)
        {
            var h = Hemisphere[r];
            var dir = t * h.X + b * h.Y + n * h.Z;
            float nearest = Reach;
            for (int k = 0; k < closeCount; k++)
            {
                var box = boxes[close[k]];
                nearest = MathF.Min(nearest, box.Hit(origins[k], box.ToLocal(dir), nearest));
            }
            // a box close by hides more than one far off, but one within a few metres nearly all
            float far = nearest / Reach;
            sum += 1 - far * far;
        }
        return sum / Rays;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>Directions over the half-sphere round +Z, more of them near the top, as the light falls.</summary>
    private static Vector3[] MakeHemisphere()
    {
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            float r = MathF.Sqrt((i + 0.5f) / Rays), phi = i * 2.3999632f;
            dirs[i] = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), MathF.Sqrt(1 - r * r));
        }
        return dirs;
    }

    /// <summary>A box turned about the vertical: its middle, half its size and its own x and z axes.</summary>
    private readonly record struct Occluder(Vector3 Center, Vector3 Half, Vector3 AxisX, Vector3 AxisZ)
    {
        public Vector3 ToLocal(Vector3 v) => new(Vector3.Dot(v, AxisX), v.Y, Vector3.Dot(v, AxisZ));

        /// <summary>How far along the ray (both in the box's own space) it first enters the box, or <paramref name="limit"/> if not before then (or it starts inside).</summary>
        public float Hit(Vector3 o, Vector3 d, float limit)
        {
            float enter = 0, leave = limit;
            for (int axis = 0; axis < 3; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float ha = axis == 0 ? Half.X : axis == 1 ? Half.Y : Half.Z;
                if (MathF.Abs(da) < 1e-6f)
                {
                    if (MathF.Abs(oa) > ha) return limit;
                    continue;
                }
                float t0 = (-ha - oa) / da, t1 = (ha - oa) / da;
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                if (enter > leave) return limit;
            }
            // a ray starting inside (a rail within its fence's solid) is not hidden by it
            return enter > 0 ? enter : limit;
        }
    }
}
