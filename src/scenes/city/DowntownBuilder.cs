using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Blocks of offices, towers, shops and flats round a paved courtyard.</summary>
public static class DowntownBuilder
{
    public static void Build(CityKit kit, Lot lot, BlockUse use)
    {
        var (minH, maxH, depth, shop) = use switch
        {
            BlockUse.Towers => (26f, 52f, 20f, false),
            BlockUse.Offices => (14f, 32f, 18f, false),
            BlockUse.Shops => (7f, 13f, 14f, true),
            _ => (12f, 22f, 15f, false),
        };
        var ground = use == BlockUse.Apartments ? StreetBuilder.Grass : Color.Rgb(168, 160, 150);
        var c = lot.Center;
        kit.At(new Vector3(c.X, 0, c.Y)).Ground(new Vector3(c.X, CityLayout.CurbHeight, c.Y), lot.Width, lot.Depth, ground);

        Buildings.Perimeter(kit, lot, depth, 14, 26, (foot, size, yaw) =>
        {
            if (!CityMapArea.Clear(new Vector2(foot.X, foot.Z), 14)) return;
            float height = minH + (float)kit.Random.NextDouble() * (maxH - minH);
            var wall = Buildings.AnyWall(kit);
            Buildings.Block(kit, foot, new Vector3(size.X - 1, height, size.Z), yaw, wall, use == BlockUse.Shops ? 3.4f : 3.2f, shop);
            if (use == BlockUse.Towers && kit.Random.Next(2) == 0)
                Buildings.Block(kit, foot + new Vector3(0, height, 0), new Vector3(size.X * 0.6f, height * 0.35f, size.Z * 0.6f), yaw, wall.Scaled(0.92f));
        });

        // the courtyard: a few trees and benches
        var yard = lot.Shrunk(depth + 6);
        for (int i = 0; i < 5; i++)
        {
            var p = yard.Point((float)kit.Random.NextDouble(), (float)kit.Random.NextDouble());
            if (CityMapArea.Clear(new Vector2(p.X, p.Z), 6)) Props.Tree(kit, p);
        }
        Props.Bench(kit, yard.Point(0.5f, 0.5f), kit.Random.Next(4) * 90);
    }
}
