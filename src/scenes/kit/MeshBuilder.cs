using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Kit;

/// <summary>
/// Adds coloured boxes, quads and cylinders to one mesh, so static scenery can be drawn with few
/// draw calls. Positions are in the mesh's own space. Light is partly baked in: faces turned east are
/// a shade warmer and those turned west a shade cooler, and what stands on the ground darkens towards
/// its foot, so shapes read even in flat light.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Below this height a box or cylinder counts as standing on the ground (the lots sit on the kerb).</summary>
    public const float GroundLevel = 0.3f;

    /// <summary>How dark a wall is at its foot, and how high the darkening reaches at most.</summary>
    public const float FootShade = 0.7f, FootBand = 1.4f;

    public MeshBuilder(string name = "mesh") => Mesh = new Mesh { Name = name };

    public Mesh Mesh { get; }

    /// <summary>
    /// The shapes are placed in the world, on its ground: the undersides of those resting on it are left
    /// out, since no eye goes below the ground. Not for a model in its own space, which may be lifted and
    /// turned, nor for what the sun's shadow map is drawn from, which looks at those undersides.
    /// </summary>
    public bool OnGround { get; init; }

    /// <summary>
    /// Shapes for a far view: round ones with half their sides (four at least), boxes without their
    /// undersides, which a far eye sees edge on at most.
    /// </summary>
    public bool Coarse { get; init; }

    private int Sides(int sides) => Coarse ? Math.Max(4, (sides + 1) / 2) : sides;

    /// <summary>What the next shapes are made of.</summary>
    public Surface Surface { get; set; }

    /// <summary>The steady random 0–1 the next vertices carry (a window uses it to decide whether it is lit at dusk).</summary>
    public float Variation { get; set; }

    /// <summary>Makes the shapes until the returned scope ends of <paramref name="surface"/>.</summary>
    public SurfaceScope MadeOf(Surface surface)
    {
        var scope = new SurfaceScope(this, Surface);
        Surface = surface;
        return scope;
    }

    /// <summary>Adds one vertex of the current surface, its colour tinted by the way it faces.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        var m = Mesh;
        while (m.Surfaces.Count < m.VertexCount) m.Surfaces.Add(Vector2.Zero);
        m.Surfaces.Add(new Vector2((float)Surface, Variation));
        return m.AddVertex(position, normal, FaceTint(color, normal), uv);
    }

    /// <summary>East-facing a little warmer, west-facing a little cooler; tops and the rest as they are.</summary>
    public static Color FaceTint(Color color, Vector3 normal)
    {
        float east = Math.Clamp(normal.X, -1, 1) * (1 - MathF.Abs(normal.Y));
        if (MathF.Abs(east) < 0.01f) return color;
        float warm = 0.04f * east;
        return new Color(Math.Clamp(color.R * (1 + warm), 0, 1), color.G, Math.Clamp(color.B * (1 - warm), 0, 1), color.A);
    }

    /// <summary>An axis-aligned box, optionally turned about the vertical axis by <paramref name="yawDegrees"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, float yawDegrees = 0, Color? top = null)
    {
        var rot = Euler.Yaw(yawDegrees);
        var h = size / 2;
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        bool onGround = center.Y - h.Y < GroundLevel;
        bool grounded = onGround && size.Y >= 2f;
        foreach (var (n, u, v) in faces)
        {
            // the underside of what stands on the ground is never seen, but its corners would still be worked out
            if (n.Y < -0.5f && ((onGround && OnGround) || Coarse)) continue;
            // a narrow face (a post) keeps its four corners: the shading would cost more vertices than it shows
            var c = n.Y > 0.5f && top.HasValue ? top.Value : color;
            var centerOfFace = center + Vector3.Transform(n * h, rot);
            var du = Vector3.Transform(u * h, rot);
            var dv = Vector3.Transform(v * h, rot);
            var normal = Vector3.Transform(n, rot);
            if (grounded && MathF.Abs(n.Y) < 0.5f && du.Length() >= 0.5f) Wall(centerOfFace, du, dv, normal, c);
            else Quad(centerOfFace, du, dv, normal, c);
        }
        return this;
    }

    /// <summary>An upright face standing on the ground: a band at its foot shaded from dark to its colour, then the rest.</summary>
    private void Wall(Vector3 center, Vector3 u, Vector3 halfUp, Vector3 normal, Color color)
    {
        float height = halfUp.Length() * 2;
        float band = MathF.Min(FootBand, height * 0.4f);
        var up = halfUp / (height / 2);
        var foot = center - halfUp;
        Shaded(foot + up * (band / 2), u, up * (band / 2), normal, color.Scaled(FootShade), color);
        Quad(foot + up * ((band + height) / 2), u, up * ((height - band) / 2), normal, color);
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>, spanning ±u and ±v around its centre.</summary>
    public MeshBuilder Quad(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Color color) => Shaded(center, u, v, normal, color, color);

    /// <summary>A flat rectangle whose colour goes from <paramref name="low"/> on its −v edge to <paramref name="high"/> on its +v edge.</summary>
    public MeshBuilder Shaded(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Color low, Color high)
    {
        var m = Mesh;
        int a = Vertex(center - u - v, normal, low, new Vector2(0, 1));
        int b = Vertex(center + u - v, normal, low, new Vector2(1, 1));
        int c = Vertex(center + u + v, normal, high, new Vector2(1, 0));
        int d = Vertex(center - u + v, normal, high, new Vector2(0, 0));
        // wind so that the face is counter-clockwise seen from the side the normal points to
        if (Vector3.Dot(Vector3.Cross(u, v), normal) >= 0)
        {
            m.AddTriangle(a, b, c);
            m.AddTriangle(a, c, d);
        }
        else
        {
            m.AddTriangle(a, c, b);
            m.AddTriangle(a, d, c);
        }
        return this;
    }

    /// <summary>A flat quad on the ground (y up), for roads, lines and lawns.</summary>
    public MeshBuilder Ground(Vector3 center, float sizeX, float sizeZ, Color color, float yawDegrees = 0)
    {
        var rot = Euler.Yaw(yawDegrees);
        return Quad(center, Vector3.Transform(new Vector3(sizeX / 2, 0, 0), rot), Vector3.Transform(new Vector3(0, 0, sizeZ / 2), rot), Vector3.UnitY, color);
    }

    /// <summary>An upright cylinder (trunks, poles, pumps) or, turned by <paramref name="axis"/>, a wheel.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int sides = 12, Quaternion? axis = null)
    {
        var rot = axis ?? Quaternion.Identity;
        var m = Mesh;
        sides = Sides(sides);
        float half = height / 2;
        // an upright one standing on the ground darkens towards its foot
        bool standing = axis == null && center.Y - half < GroundLevel;
        var foot = standing ? color.Scaled(FootShade + 0.1f) : color;
        Vector3 T(Vector3 p) => center + Vector3.Transform(p, rot);
        Vector3 Rim(int i, float y) => T(new Vector3(MathF.Cos(MathF.Tau * i / sides) * radius, y, MathF.Sin(MathF.Tau * i / sides) * radius));
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var nn = Vector3.Transform(Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2))), rot);
            int v0 = Vertex(Rim(i, -half), nn, foot);
            int v1 = Vertex(Rim(i + 1, -half), nn, foot);
            int v2 = Vertex(Rim(i + 1, half), nn, color);
            int v3 = Vertex(Rim(i, half), nn, color);
            m.AddTriangle(v0, v2, v1);
            m.AddTriangle(v0, v3, v2);
        }
        // each cap is flat, so its corners can be shared by all its triangles
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Cap(T(new Vector3(0, half, 0)), up, i => Rim(i, half), color, sides, clockwise: true);
        if (!(standing && OnGround)) Cap(T(new Vector3(0, -half, 0)), -up, i => Rim(i, -half), color, sides, clockwise: false);
        return this;
    }

    private void Cap(Vector3 middle, Vector3 normal, Func<int, Vector3> rim, Color color, int sides, bool clockwise)
    {
        var m = Mesh;
        int c = Vertex(middle, normal, color);
        int first = m.VertexCount;
        for (int i = 0; i < sides; i++) Vertex(rim(i), normal, color);
        for (int i = 0; i < sides; i++)
        {
            int a = first + i, b = first + (i + 1) % sides;
            if (clockwise) m.AddTriangle(c, b, a);
            else m.AddTriangle(c, a, b);
        }
    }

    /// <summary>A cone or, with equal radii, a cylinder-like tree crown; bottom at <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, Color color, int sides = 10)
    {
        var m = Mesh;
        sides = Sides(sides);
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - tip, p0 - tip));
            int a = Vertex(p0, n, color), b = Vertex(p1, n, color), c = Vertex(tip, n, color);
            m.AddTriangle(a, c, b);
        }
        return this;
    }

    /// <summary>A flat disc on the ground (y up), <paramref name="middle"/> at its centre fading to <paramref name="rim"/> at its edge: soft shadows under things.</summary>
    public MeshBuilder Disc(Vector3 center, float radiusX, float radiusZ, Color middle, Color rim, int sides = 12)
    {
        var m = Mesh;
        int c = Vertex(center, Vector3.UnitY, middle);
        int first = -1, previous = -1;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            int v = Vertex(center + new Vector3(MathF.Cos(a) * radiusX, 0, MathF.Sin(a) * radiusZ), Vector3.UnitY, rim);
            if (previous >= 0) m.AddTriangle(c, v, previous);
            else first = v;
            previous = v;
        }
        m.AddTriangle(c, first, previous);
        return this;
    }

    /// <summary>Adds a node drawing this mesh under <paramref name="parent"/>.</summary>
    public Node Attach(Node parent, string name)
    {
        var node = parent.AddChild(name);
        node.Add(new MeshView { Mesh = Mesh });
        return node;
    }
}

/// <summary>Puts a builder's surface back as it was when the scope ends.</summary>
public readonly struct SurfaceScope(MeshBuilder builder, Surface previous) : IDisposable
{
    public void Dispose() => builder.Surface = previous;
}
