using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Town buildings: solid boxes with window rows, a ground-floor band and a roof with a few details.</summary>
public static class Buildings
{
    public static readonly Color[] Walls =
    {
        Color.Rgb(214, 200, 176), Color.Rgb(186, 110, 86), Color.Rgb(150, 160, 172), Color.Rgb(228, 222, 206),
        Color.Rgb(120, 132, 150), Color.Rgb(206, 170, 120), Color.Rgb(170, 186, 160), Color.Rgb(198, 132, 110),
        Color.Rgb(236, 210, 160), Color.Rgb(140, 120, 110),
    };

    public static readonly Color Glass = Color.Rgb(64, 92, 122);
    public static readonly Color GlassLight = Color.Rgb(120, 160, 190);
    public static readonly Color Roof = Color.Rgb(92, 92, 96);

    /// <summary>A block of flats or offices standing on <paramref name="foot"/>.</summary>
    public static void Block(CityKit kit, Vector3 foot, Vector3 size, float yaw, Color wall, float floorHeight = 3.2f, bool shopFront = false)
    {
        using var walls = kit.MadeOf(WallSurface(wall));
        var mesh = kit.At(foot);
        kit.SolidBox(foot, size, wall, yaw, top: Roof, name: "Building");
        var glass = kit.Random.Next(3) == 0 ? GlassLight : Glass;
        float first = shopFront ? 4.2f : 0.4f;
        mesh.Windows(foot, size, yaw, first, floorHeight, glass, spacing: size.Y > 24 ? 2.6f : 3.2f);
        if (shopFront) ShopFront(kit, foot, size, yaw);
        RoofDetails(kit, foot, size, yaw, wall);
    }

    /// <summary>Big shop windows and an awning on every side of the ground floor.</summary>
    private static void ShopFront(CityKit kit, Vector3 foot, Vector3 size, float yaw)
    {
        var mesh = kit.At(foot);
        var awning = Palette(kit, Color.Rgb(200, 60, 50), Color.Rgb(40, 120, 180), Color.Rgb(60, 150, 80), Color.Rgb(230, 170, 40));
        var rot = Euler.Yaw(yaw);
        for (int face = 0; face < 4; face++)
        {
            var normal = face switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            float width = face < 2 ? size.X : size.Z, half = (face < 2 ? size.Z : size.X) / 2;
            float faceYaw = yaw + face switch { 0 => 0, 1 => 180, 2 => 90, _ => -90 };
            var n = Vector3.Transform(normal, rot);
            var u = Vector3.Transform((face < 2 ? Vector3.UnitX : Vector3.UnitZ) * (width / 2 - 1f), rot);
            using (mesh.MadeOf(Surface.Glass))
                mesh.Quad(foot + n * (half + 0.05f) + Vector3.UnitY * 1.9f, u, Vector3.UnitY * 1.4f, n, GlassLight);
            using var plain = mesh.MadeOf(Surface.Plain);
            // solid, so the chase camera keeps clear of it; it is above the bus's roof
            var awningAt = foot + n * (half + 0.8f) + Vector3.UnitY * 3.7f;
            mesh.Box(awningAt, new Vector3(width - 1.5f, 0.18f, 1.6f), awning, faceYaw);
            kit.Solid(awningAt, new Vector3(width - 1.5f, 0.18f, 1.6f), faceYaw, "Awning");
        }
    }

    private static void RoofDetails(CityKit kit, Vector3 foot, Vector3 size, float yaw, Color wall)
    {
        using var plain = kit.MadeOf(Surface.Plain);
        var mesh = kit.At(foot);
        var top = foot + new Vector3(0, size.Y, 0);
        var rot = Euler.Yaw(yaw);
        // parapet
        var trim = wall.Scaled(0.8f);
        foreach (var (offset, extent) in new[]
        {
            (new Vector3(0, 0, size.Z / 2 - 0.15f), new Vector3(size.X, 0.8f, 0.3f)),
            (new Vector3(0, 0, -size.Z / 2 + 0.15f), new Vector3(size.X, 0.8f, 0.3f)),
            (new Vector3(size.X / 2 - 0.15f, 0, 0), new Vector3(0.3f, 0.8f, size.Z)),
            (new Vector3(-size.X / 2 + 0.15f, 0, 0), new Vector3(0.3f, 0.8f, size.Z)),
        })
            mesh.Box(top + Vector3.Transform(offset, rot) + new Vector3(0, 0.4f, 0), extent, trim, yaw);

        int kind = kit.Random.Next(4);
        var grey = Color.Rgb(150, 150, 150);
        if (kind == 0)
            mesh.Box(top + Vector3.Transform(new Vector3(size.X * 0.2f, 0, 0), rot) + new Vector3(0, 1.2f, 0), new Vector3(size.X * 0.3f, 2.4f, size.Z * 0.3f), grey, yaw);
        else if (kind == 1)
        {
            var tank = top + Vector3.Transform(new Vector3(-size.X * 0.2f, 0, size.Z * 0.15f), rot);
            mesh.Cylinder(tank + new Vector3(0, 2.2f, 0), 1.3f, 2.2f, Color.Rgb(140, 100, 70), 10);
            mesh.Box(tank + new Vector3(0, 0.55f, 0), new Vector3(2f, 1.1f, 2f), Color.Rgb(80, 80, 80));
            mesh.Cone(tank + new Vector3(0, 3.3f, 0), 1.4f, 0.8f, Color.Rgb(120, 90, 60));
        }
        else if (kind == 2 && size.Y > 20)
            mesh.Cylinder(top + new Vector3(0, 4f, 0), 0.08f, 8f, Color.Rgb(200, 200, 200), 6);
        else
            for (int i = 0; i < 3; i++)
                mesh.Box(top + Vector3.Transform(new Vector3((i - 1) * size.X * 0.25f, 0, -size.Z * 0.2f), rot) + new Vector3(0, 0.5f, 0), new Vector3(1.6f, 1f, 1.6f), grey, yaw);
    }

    /// <summary>A small house with a pitched roof, a door and windows, standing on <paramref name="foot"/>, facing along its yaw.</summary>
    public static void House(CityKit kit, Vector3 foot, float width, float depth, float yaw, Color wall, Color roof)
    {
        var mesh = kit.At(foot);
        float height = 3.2f + (kit.Random.Next(2) == 0 ? 2.8f : 0);
        using (kit.MadeOf(WallSurface(wall)))
            kit.SolidBox(foot, new Vector3(width, height, depth), wall, yaw, name: "House");
        mesh.Surface = Surface.Plain;
        mesh.Windows(foot, new Vector3(width, height, depth), yaw, 0.3f, 2.8f, Glass, spacing: 2.6f, windowWidth: 1.2f);
        mesh.Gable(foot + new Vector3(0, height, 0), width, depth, 2.4f, yaw + 90, roof);
        var rot = Euler.Yaw(yaw);
        var front = Vector3.Transform(Vector3.UnitZ, rot);
        mesh.Quad(foot + front * (depth / 2 + 0.06f) + new Vector3(0, 1.05f, 0), Vector3.Transform(new Vector3(0.5f, 0, 0), rot), new Vector3(0, 1.05f, 0), front, Color.Rgb(110, 70, 45));
        if (kit.Random.Next(2) == 0)
            mesh.Box(foot + Vector3.Transform(new Vector3(width * 0.25f, height + 1.6f, depth * 0.1f), rot), new Vector3(0.7f, 1.6f, 0.7f), Color.Rgb(150, 90, 70), yaw);
    }

    /// <summary>Red and brown walls are brick; the pale and grey ones rendered.</summary>
    public static Surface WallSurface(Color wall) => wall.R > wall.G + 0.12f && wall.R > wall.B + 0.12f ? Surface.Brick : Surface.Render;

    public static Color Palette(CityKit kit, params Color[] colours) => colours[kit.Random.Next(colours.Length)];

    public static Color AnyWall(CityKit kit) => Walls[kit.Random.Next(Walls.Length)];

    /// <summary>
    /// Fills a lot's edges with buildings facing the streets: full-width rows along south and north,
    /// shorter rows between them along west and east. <paramref name="place"/> builds one building.
    /// </summary>
    public static void Perimeter(CityKit kit, Lot lot, float depth, float minWidth, float maxWidth, Action<Vector3, Vector3, float> place, float gap = 2f)
    {
        void Row(Vector2 from, Vector2 to, float yaw)
        {
            float length = Vector2.Distance(from, to);
            var dir = (to - from) / length;
            float s = 0;
            while (s < length - minWidth * 0.8f)
            {
                float width = MathF.Min(minWidth + (float)kit.Random.NextDouble() * (maxWidth - minWidth), length - s);
                var mid = from + dir * (s + width / 2);
                // yaw faces the building's front (+z) toward the street outside the row
                place(new Vector3(mid.X, CityLayout.CurbHeight, mid.Y), new Vector3(width, 0, depth), yaw);
                s += width + gap;
            }
        }
        float h = depth / 2 + 1f;
        Row(new Vector2(lot.MinX + 1, lot.MinZ + h), new Vector2(lot.MaxX - 1, lot.MinZ + h), 180);
        Row(new Vector2(lot.MinX + 1, lot.MaxZ - h), new Vector2(lot.MaxX - 1, lot.MaxZ - h), 0);
        Row(new Vector2(lot.MinX + h, lot.MinZ + depth + 4), new Vector2(lot.MinX + h, lot.MaxZ - depth - 4), -90);
        Row(new Vector2(lot.MaxX - h, lot.MinZ + depth + 4), new Vector2(lot.MaxX - h, lot.MaxZ - depth - 4), 90);
    }
}
