using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>The play area: soft coloured ground, swings, slides, a seesaw, a climbing frame and a sandpit, fenced.</summary>
public static class PlayAreaBuilder
{
    private static readonly Color Frame = Color.Rgb(220, 60, 50);
    private static readonly Color Blue = Color.Rgb(50, 110, 210);
    private static readonly Color Sand = Color.Rgb(226, 206, 150);

    public static void Build(CityKit kit, Lot lot)
    {
        var c = lot.Center;
        var center = new Vector3(c.X, CityLayout.CurbHeight, c.Y);
        var mesh = kit.At(center);
        mesh.Ground(center, lot.Width, lot.Depth, Color.Rgb(110, 170, 80));
        float y = CityLayout.CurbHeight + 0.02f;
        var soft = new[] { Color.Rgb(200, 80, 70), Color.Rgb(70, 120, 200), Color.Rgb(80, 170, 90), Color.Rgb(230, 180, 50) };
        for (int i = 0; i < 4; i++)
        {
            var at = lot.Point(i % 2 == 0 ? 0.3f : 0.7f, i < 2 ? 0.3f : 0.7f, y);
            mesh.Ground(at, 30, 30, soft[i]);
        }

        Swings(kit, lot.Point(0.3f, 0.3f), 0);
        Swings(kit, lot.Point(0.3f, 0.72f), 90);
        Slide(kit, lot.Point(0.7f, 0.3f), 30);
        Slide(kit, lot.Point(0.72f, 0.72f), -60);
        Seesaw(kit, lot.Point(0.5f, 0.5f) + new Vector3(6, 0, 0));
        ClimbingFrame(kit, lot.Point(0.5f, 0.5f) - new Vector3(6, 0, 4));
        var pit = lot.Point(0.5f, 0.82f);
        mesh.Box(pit + new Vector3(0, 0.15f, 0), new Vector3(8, 0.3f, 6), Props.Wood, top: Sand);

        foreach (var (u, v) in new[] { (0.05f, 0.5f), (0.95f, 0.5f), (0.5f, 0.05f), (0.5f, 0.95f), (0.1f, 0.1f), (0.9f, 0.9f) })
        {
            var p = lot.Point(u, v);
            if (CityMapArea.Clear(new Vector2(p.X, p.Z), 4)) Props.Tree(kit, p, 1.2f);
        }
        for (int i = 0; i < 4; i++) Props.Bench(kit, lot.Point(0.15f + i * 0.23f, 0.5f), 0);
        FenceRound(kit, lot);
    }

    /// <summary>An A-frame with two swings, standing on <paramref name="foot"/>.</summary>
    public static void Swings(CityKit kit, Vector3 foot, float yaw)
    {
        var mesh = kit.At(foot);
        var rot = Euler.Yaw(yaw);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        mesh.Box(P(0, 2.6f, 0), new Vector3(5.2f, 0.14f, 0.14f), Frame, yaw);
        foreach (float x in new[] { -2.5f, 2.5f })
            foreach (float z in new[] { -0.7f, 0.7f })
                mesh.Box(P(x, 1.3f, z * 0.5f), new Vector3(0.12f, 2.7f, 0.12f), Frame, yaw);
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            mesh.Box(P(x - 0.3f, 1.65f, 0), new Vector3(0.03f, 1.9f, 0.03f), Props.Metal, yaw);
            mesh.Box(P(x + 0.3f, 1.65f, 0), new Vector3(0.03f, 1.9f, 0.03f), Props.Metal, yaw);
            mesh.Box(P(x, 0.68f, 0), new Vector3(0.75f, 0.06f, 0.35f), Blue, yaw);
        }
        kit.Solid(P(0, 1.3f, 0), new Vector3(5.4f, 2.6f, 1.2f), yaw, "Swings");
    }

    public static void Slide(CityKit kit, Vector3 foot, float yaw)
    {
        var mesh = kit.At(foot);
        var rot = Euler.Yaw(yaw);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        mesh.Box(P(0, 1.1f, -1.5f), new Vector3(1.4f, 0.12f, 1.4f), Blue, yaw);
        foreach (float x in new[] { -0.6f, 0.6f })
            foreach (float z in new[] { -2.1f, -0.9f })
                mesh.Box(P(x, 0.55f, z), new Vector3(0.1f, 1.1f, 0.1f), Frame, yaw);
        for (int i = 0; i < 4; i++) mesh.Box(P(0, 0.25f + i * 0.27f, -2.3f), new Vector3(0.9f, 0.05f, 0.12f), Props.Metal, yaw);
        // the chute slopes down toward +z
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var chute = Quaternion.Normalize(rot * pitch);
        var mid = P(0, 0.6f, 0.3f);
        mesh.Quad(mid, Vector3.Transform(new Vector3(0.45f, 0, 0), chute), Vector3.Transform(new Vector3(0, 0, 1.75f), chute),
            Vector3.Transform(Vector3.UnitY, chute), Color.Rgb(250, 200, 40));
        kit.Solid(P(0, 0.8f, -1), new Vector3(1.6f, 1.6f, 4f), yaw, "Slide");
    }

    private static void Seesaw(CityKit kit, Vector3 foot)
    {
        var mesh = kit.At(foot);
        mesh.Box(foot + new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.4f), Frame);
        mesh.Box(foot + new Vector3(0, 0.65f, 0), new Vector3(4f, 0.1f, 0.35f), Color.Rgb(80, 170, 90), 0);
    }

    private static void ClimbingFrame(CityKit kit, Vector3 foot)
    {
        var mesh = kit.At(foot);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                mesh.Box(foot + new Vector3(i * 1.2f - 1.2f, 1f, j * 1.2f - 1.2f), new Vector3(0.08f, 2f, 0.08f), Blue);
        for (int k = 1; k <= 3; k++)
        {
            mesh.Box(foot + new Vector3(0, k * 0.65f, -1.2f), new Vector3(2.5f, 0.06f, 0.06f), Frame);
            mesh.Box(foot + new Vector3(0, k * 0.65f, 1.2f), new Vector3(2.5f, 0.06f, 0.06f), Frame);
            mesh.Box(foot + new Vector3(-1.2f, k * 0.65f, 0), new Vector3(0.06f, 0.06f, 2.5f), Frame);
            mesh.Box(foot + new Vector3(1.2f, k * 0.65f, 0), new Vector3(0.06f, 0.06f, 2.5f), Frame);
        }
        kit.Solid(foot + new Vector3(0, 1, 0), new Vector3(2.6f, 2, 2.6f), name: "Climbing frame");
    }

    /// <summary>A low fence round the lot, open where a play-area spot faces it.</summary>
    private static void FenceRound(CityKit kit, Lot lot)
    {
        var gates = CitySpots.All.Where(s => s.Kind == SpotKind.PlayArea).Select(s => new Vector2(s.Kerb.X, s.Kerb.Z));
        Enclosure.Round(lot, gates, 4, (a, b) => Props.Fence(kit, a, b, Color.Rgb(240, 200, 60), 1.1f));
    }
}
