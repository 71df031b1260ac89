using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>A street of family homes: houses facing every street, front gardens, a picket fence, trees behind.</summary>
public static class HomesBuilder
{
    private static readonly Color[] HouseWalls =
    {
        Color.Rgb(240, 226, 196), Color.Rgb(200, 220, 236), Color.Rgb(236, 200, 190), Color.Rgb(220, 236, 200),
        Color.Rgb(250, 246, 236), Color.Rgb(230, 210, 150),
    };

    private static readonly Color[] Roofs =
    {
        Color.Rgb(150, 60, 50), Color.Rgb(70, 80, 100), Color.Rgb(110, 80, 60), Color.Rgb(60, 100, 80),
    };

    public static void Build(CityKit kit, Lot lot)
    {
        var c = lot.Center;
        kit.At(new Vector3(c.X, 0, c.Y)).Ground(new Vector3(c.X, CityLayout.CurbHeight, c.Y), lot.Width, lot.Depth, Color.Rgb(112, 166, 82));

        Buildings.Perimeter(kit, lot, 9, 10, 12, (foot, size, yaw) =>
        {
            var flat = new Vector2(foot.X, foot.Z);
            if (!CityMapArea.Clear(flat, 10)) return;
            var front = Vector3.Transform(Vector3.UnitZ, Euler.Yaw(yaw));
            // step back from the pavement for a front garden
            var at = foot - front * 4;
            Buildings.House(kit, at, size.X - 2, 8, yaw, HouseWalls[kit.Random.Next(HouseWalls.Length)], Roofs[kit.Random.Next(Roofs.Length)]);
            var garden = foot + front * 1.5f;
            if (kit.Random.Next(3) == 0) Props.Tree(kit, garden + Vector3.Transform(new Vector3(size.X * 0.3f, 0, 0), Euler.Yaw(yaw)), 0.8f);
            var path = kit.At(garden);
            path.Ground(garden + new Vector3(0, 0.02f, 0) + front * 0.5f, 1.2f, 5f, Color.Rgb(190, 180, 160), yaw);
        }, gap: 4);

        for (int i = 0; i < 9; i++)
        {
            var p = lot.Shrunk(24).Point((float)kit.Random.NextDouble(), (float)kit.Random.NextDouble());
            if (CityMapArea.Clear(new Vector2(p.X, p.Z), 4)) Props.Tree(kit, p, 1.1f);
        }

        var openings = CitySpots.All.Where(s => s.Kind is SpotKind.Home or SpotKind.BusStop).Select(s => new Vector2(s.Kerb.X, s.Kerb.Z));
        Enclosure.Round(lot, openings, 4, (a, b) =>
        {
            if (CityMapArea.Clear(a, 2) && CityMapArea.Clear(b, 2)) Props.Fence(kit, a, b, Color.Rgb(245, 245, 240), 0.9f);
        }, inset: 0.4f);
    }
}
