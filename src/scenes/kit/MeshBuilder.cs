using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Kit;

/// <summary>
/// Adds coloured boxes, quads and cylinders to one mesh, so static scenery can be drawn with few
/// draw calls. Positions are in the mesh's own space.
/// </summary>
public sealed class MeshBuilder
{
    public MeshBuilder(string name = "mesh") => Mesh = new Mesh { Name = name };

    public Mesh Mesh { get; }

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
        foreach (var (n, u, v) in faces)
        {
            var c = n.Y > 0.5f && top.HasValue ? top.Value : color;
            var centerOfFace = n * h;
            var du = u * h;
            var dv = v * h;
            Quad(center + Vector3.Transform(centerOfFace, rot), Vector3.Transform(du, rot), Vector3.Transform(dv, rot), Vector3.Transform(n, rot), c);
        }
        return this;
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>, spanning ±u and ±v around its centre.</summary>
    public MeshBuilder Quad(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Color color)
    {
        var m = Mesh;
        int a = m.AddVertex(center - u - v, normal, color, new Vector2(0, 1));
        int b = m.AddVertex(center + u - v, normal, color, new Vector2(1, 1));
        int c = m.AddVertex(center + u + v, normal, color, new Vector2(1, 0));
        int d = m.AddVertex(center - u + v, normal, color, new Vector2(0, 0));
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
        float half = height / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2)));
            Vector3 T(Vector3 p) => center + Vector3.Transform(p, rot);
            var nn = Vector3.Transform(n, rot);
            int v0 = m.AddVertex(T(p0 + new Vector3(0, -half, 0)), nn, color);
            int v1 = m.AddVertex(T(p1 + new Vector3(0, -half, 0)), nn, color);
            int v2 = m.AddVertex(T(p1 + new Vector3(0, half, 0)), nn, color);
            int v3 = m.AddVertex(T(p0 + new Vector3(0, half, 0)), nn, color);
            m.AddTriangle(v0, v2, v1);
            m.AddTriangle(v0, v3, v2);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            int t0 = m.AddVertex(T(new Vector3(0, half, 0)), up, color);
            int t1 = m.AddVertex(T(p0 + new Vector3(0, half, 0)), up, color);
            int t2 = m.AddVertex(T(p1 + new Vector3(0, half, 0)), up, color);
            m.AddTriangle(t0, t2, t1);
            int b0 = m.AddVertex(T(new Vector3(0, -half, 0)), -up, color);
            int b1 = m.AddVertex(T(p0 + new Vector3(0, -half, 0)), -up, color);
            int b2 = m.AddVertex(T(p1 + new Vector3(0, -half, 0)), -up, color);
            m.AddTriangle(b0, b1, b2);
        }
        return this;
    }

    /// <summary>A cone or, with equal radii, a cylinder-like tree crown; bottom at <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, Color color, int sides = 10)
    {
        var m = Mesh;
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - tip, p0 - tip));
            int a = m.AddVertex(p0, n, color), b = m.AddVertex(p1, n, color), c = m.AddVertex(tip, n, color);
            m.AddTriangle(a, c, b);
        }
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
