using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Shapes the city needs beyond boxes and cylinders: painted lines, curved strips, roofs and window rows.</summary>
public static class CityShapes
{
    /// <summary>A flat band on the ground from <paramref name="from"/> to <paramref name="to"/>, at height <paramref name="y"/>.</summary>
    public static MeshBuilder Line(this MeshBuilder mesh, Vector2 from, Vector2 to, float width, float y, Color color)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return mesh;
        var mid = (from + to) / 2;
        float yaw = Euler.YawOf(along);
        return mesh.Ground(new Vector3(mid.X, y, mid.Y), width, length, color, yaw);
    }

    /// <summary>
    /// Concrete laid in square slabs about <paramref name="slab"/> wide over a footprint centred on
    /// <paramref name="center"/>, each a shade of its own, with dark joints between them; the shades
    /// come from the slab's place, so the city's random numbers are left as they were.
    /// </summary>
    public static MeshBuilder Slabs(this MeshBuilder mesh, Vector3 center, float sizeX, float sizeZ, float slab, Color color)
    {
        const float joint = 0.1f;
        mesh.Ground(center, sizeX, sizeZ, color.Scaled(0.62f));
        int nx = Math.Max(1, (int)MathF.Round(sizeX / slab)), nz = Math.Max(1, (int)MathF.Round(sizeZ / slab));
        float wx = sizeX / nx, wz = sizeZ / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663);
                float shade = 0.95f + 0.08f * ((h >> 7) % 101) / 100f;
                var at = new Vector3(center.X - sizeX / 2 + (i + 0.5f) * wx, center.Y + 0.006f, center.Z - sizeZ / 2 + (j + 0.5f) * wz);
                mesh.Ground(at, wx - joint, wz - joint, color.Scaled(shade));
            }
        return mesh;
    }

    /// <summary>A flat ring sector between two radii, angles in degrees counter-clockwise from +X (toward +Z).</summary>
    public static MeshBuilder ArcStrip(this MeshBuilder mesh, Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, float y, Color color, int pieces = 24)
    {
        var m = mesh.Mesh;
        for (int i = 0; i < pieces; i++)
        {
            float a0 = (fromDegrees + (toDegrees - fromDegrees) * i / pieces) * MathF.PI / 180f;
            float a1 = (fromDegrees + (toDegrees - fromDegrees) * (i + 1) / pieces) * MathF.PI / 180f;
            Vector3 P(float r, float a) => new(center.X + MathF.Cos(a) * r, y, center.Y + MathF.Sin(a) * r);
            int v0 = mesh.Vertex(P(inner, a0), Vector3.UnitY, color);
            int v1 = mesh.Vertex(P(outer, a0), Vector3.UnitY, color);
            int v2 = mesh.Vertex(P(outer, a1), Vector3.UnitY, color);
            int v3 = mesh.Vertex(P(inner, a1), Vector3.UnitY, color);
            // counter-clockwise seen from above
            m.AddTriangle(v0, v2, v1);
            m.AddTriangle(v0, v3, v2);
        }
        return mesh;
    }

    /// <summary>Dashes along a straight line on the ground.</summary>
    public static MeshBuilder Dashes(this MeshBuilder mesh, Vector2 from, Vector2 to, float dash, float gap, float width, float y, Color color)
    {
        float length = Vector2.Distance(from, to);
        if (length < dash) return mesh;
        var dir = (to - from) / length;
        for (float s = 0; s + dash <= length; s += dash + gap)
            mesh.Line(from + dir * s, from + dir * (s + dash), width, y, color);
        return mesh;
    }

    /// <summary>
    /// A pitched roof sitting on walls whose top middle is <paramref name="eaves"/>: the ridge runs along
    /// the footprint's depth (its own z), gable ends face ±z.
    /// </summary>
    public static MeshBuilder Gable(this MeshBuilder mesh, Vector3 eaves, float width, float depth, float height, float yawDegrees, Color color)
    {
        var rot = Euler.Yaw(yawDegrees);
        Vector3 P(float x, float y, float z) => eaves + Vector3.Transform(new Vector3(x, y, z), rot);
        float w = width / 2 + 0.4f, d = depth / 2 + 0.4f;
        var m = mesh.Mesh;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d4, Color col)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i0 = mesh.Vertex(a, n, col), i1 = mesh.Vertex(b, n, col), i2 = mesh.Vertex(c, n, col), i3 = mesh.Vertex(d4, n, col);
            m.AddTriangle(i0, i1, i2);
            m.AddTriangle(i0, i2, i3);
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            m.AddTriangle(mesh.Vertex(a, n, col), mesh.Vertex(b, n, col), mesh.Vertex(c, n, col));
        }
        // slopes: +x side and -x side, wound to face outward and up
        Face(P(w, 0, -d), P(0, height, -d), P(0, height, d), P(w, 0, d), color);
        Face(P(-w, 0, d), P(0, height, d), P(0, height, -d), P(-w, 0, -d), color);
        var wall = color.Scaled(0.85f);
        Tri(P(-w + 0.4f, 0, d - 0.4f), P(w - 0.4f, 0, d - 0.4f), P(0, height - 0.3f, d - 0.4f), wall);
        Tri(P(w - 0.4f, 0, -d + 0.4f), P(-w + 0.4f, 0, -d + 0.4f), P(0, height - 0.3f, -d + 0.4f), wall);
        return mesh;
    }

    /// <summary>
    /// Rows of windows on all four walls of a box standing on <paramref name="baseCenter"/>, one row per
    /// floor from <paramref name="firstFloor"/> up, each set a few centimetres proud of the wall.
    /// </summary>
    public static MeshBuilder Windows(this MeshBuilder mesh, Vector3 baseCenter, Vector3 size, float yawDegrees, float firstFloor, float floorHeight, Color glass, float spacing = 3.2f, float windowWidth = 1.6f)
    {
        var rot = Euler.Yaw(yawDegrees);
        float winHeight = MathF.Min(1.8f, floorHeight * 0.55f);
        using var glassScope = mesh.MadeOf(Surface.Glass);
        for (int face = 0; face < 4; face++)
        {
            // face normal in the box's own space, and the wall's width along it
            var normal = face switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            var along = face < 2 ? Vector3.UnitX : Vector3.UnitZ;
            float wallWidth = face < 2 ? size.X : size.Z;
            float out_ = (face < 2 ? size.Z : size.X) / 2 + 0.04f;
            int columns = Math.Max(1, (int)((wallWidth - 1.2f) / spacing));
            float start = -(columns - 1) * spacing / 2;
            var n = Vector3.Transform(normal, rot);
            var u = Vector3.Transform(along * (windowWidth / 2), rot);
            var v = Vector3.Transform(Vector3.UnitY * (winHeight / 2), rot);
            for (float y = firstFloor + floorHeight * 0.5f; y + winHeight / 2 < size.Y - 0.4f; y += floorHeight)
                for (int c = 0; c < columns; c++)
                {
                    var local = normal * out_ + along * (start + c * spacing) + Vector3.UnitY * y;
                    var at = baseCenter + Vector3.Transform(local, rot);
                    mesh.Variation = Steady(at);
                    mesh.Quad(at, u, v, n, glass);
                }
        }
        mesh.Variation = 0;
        return mesh;
    }

    /// <summary>A random 0–1 that depends only on the place, so the same windows light up on every run.</summary>
    public static float Steady(Vector3 at)
    {
        uint h = (uint)(int)MathF.Round(at.X * 10) * 73856093u ^ (uint)(int)MathF.Round(at.Y * 10) * 19349663u ^ (uint)(int)MathF.Round(at.Z * 10) * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    /// <summary>A cone pointing down, its flat top at <paramref name="top"/>: the head of a marker's arrow.</summary>
    public static MeshBuilder DownCone(this MeshBuilder mesh, Vector3 top, float radius, float height, Color color, int sides = 8)
    {
        var m = mesh.Mesh;
        var tip = top - new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = top + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = top + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - tip, p0 - tip));
            var outward = (p0 + p1) / 2 - top;
            if (Vector3.Dot(n, outward) < 0) n = -n;
            int a = mesh.Vertex(p0, n, color), b = mesh.Vertex(p1, n, color), c = mesh.Vertex(tip, n, color);
            if (Vector3.Dot(Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]), n) >= 0) m.AddTriangle(a, b, c);
            else m.AddTriangle(a, c, b);
            int t0 = mesh.Vertex(top, Vector3.UnitY, color), t1 = mesh.Vertex(p0, Vector3.UnitY, color), t2 = mesh.Vertex(p1, Vector3.UnitY, color);
            m.AddTriangle(t0, t2, t1);
        }
        return mesh;
    }
}
