using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Beyond the ring road: a stone wall that keeps the bus in town, woods, fields and far hills.</summary>
public static class OutskirtsBuilder
{
    private const float WallOffset = CityLayout.LotInset + 3f;
    private static readonly Color Stone = Color.Rgb(150, 140, 126);

    public static void Build(CityKit kit)
    {
        float e = CityLayout.Extent, inner = e - CityLayout.RingCornerRadius, w = e + WallOffset;
        Wall(kit, new Vector2(-inner, w), new Vector2(inner, w));
        Wall(kit, new Vector2(-inner, -w), new Vector2(inner, -w));
        Wall(kit, new Vector2(w, -inner), new Vector2(w, inner));
        Wall(kit, new Vector2(-w, -inner), new Vector2(-w, inner));
        foreach (var bend in CityLayout.Bends())
        {
            const int Pieces = 8;
            float r = bend.Radius + WallOffset;
            for (int i = 0; i < Pieces; i++)
            {
                float a0 = bend.FromDegrees + 90f * i / Pieces, a1 = bend.FromDegrees + 90f * (i + 1) / Pieces;
                var p0 = bend.Center + new Vector2(MathF.Cos(a0 * MathF.PI / 180), MathF.Sin(a0 * MathF.PI / 180)) * r;
                var p1 = bend.Center + new Vector2(MathF.Cos(a1 * MathF.PI / 180), MathF.Sin(a1 * MathF.PI / 180)) * r;
                Wall(kit, p0, p1 + Vector2.Normalize(p1 - p0) * 0.6f);
            }
        }

        // woods just outside the wall, thinning out into fields
        for (int i = 0; i < 260; i++)
        {
            float a = (float)(kit.Random.NextDouble() * MathF.Tau);
            float d = e + 24 + (float)kit.Random.NextDouble() * 90;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            // push points that fall inside the square ring outward
            if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < e + 22) p *= (e + 22 + (float)kit.Random.NextDouble() * 40) / MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            Props.Tree(kit, new Vector3(p.X, 0, p.Y), 1.2f + (float)kit.Random.NextDouble() * 0.8f);
        }
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14 + 0.2f;
            var at = new Vector3(MathF.Cos(a) * 470, -2, MathF.Sin(a) * 470);
            kit.At(at).Cone(at, 110 + i % 3 * 40, 50 + i % 4 * 18, Color.Rgb(86, 128, 76).Scaled(0.9f + i % 3 * 0.07f), 7);
        }
        foreach (var (x, z) in new[] { (-330f, 60f), (320f, -90f), (40f, 340f), (-60f, -330f) })
            Farm(kit, new Vector3(x, 0, z));
    }

    private static void Wall(CityKit kit, Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        var mid = (from + to) / 2;
        var dir = (to - from) / length;
        float yaw = Euler.YawOf(dir);
        kit.SolidBox(new Vector3(mid.X, 0, mid.Y), new Vector3(0.8f, 1.3f, length), Stone, yaw, top: Stone.Scaled(1.1f), name: "Town wall");
    }

    private static void Farm(CityKit kit, Vector3 foot)
    {
        var mesh = kit.At(foot);
        kit.SolidBox(foot, new Vector3(14, 6, 9), Color.Rgb(170, 50, 40), name: "Barn");
        mesh.Gable(foot + new Vector3(0, 6, 0), 14, 9, 3.5f, 90, Color.Rgb(90, 80, 76));
        mesh.Cylinder(foot + new Vector3(10, 6, 0), 2.5f, 12, Color.Rgb(200, 200, 196), 12);
        mesh.Ground(foot + new Vector3(0, 0.01f, 30), 60, 40, Color.Rgb(200, 180, 90));
    }
}
