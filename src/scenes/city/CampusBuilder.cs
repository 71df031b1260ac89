using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>
/// A school campus: a brick main building with a clock tower and a flag, a sports field, a playground
/// corner, trees, and a fence with a gate wherever a school-gate spot faces the block.
/// </summary>
public static class CampusBuilder
{
    private static readonly Color Brick = Color.Rgb(176, 84, 62);
    private static readonly Color Trim = Color.Rgb(236, 230, 214);
    private static readonly Color Field = Color.Rgb(84, 160, 72);
    private static readonly Color Track = Color.Rgb(186, 96, 70);

    /// <param name="backSide">The side (as an outward direction) the main building stands against.</param>
    public static void Build(CityKit kit, Lot lot, Vector2 backSide, Color accent)
    {
        var c = lot.Center;
        var mesh = kit.At(new Vector3(c.X, 0, c.Y));
        mesh.Ground(new Vector3(c.X, CityLayout.CurbHeight, c.Y), lot.Width, lot.Depth, Color.Rgb(200, 190, 170));

        // main building along the back, a wing at one end
        float yaw = Euler.YawOf(-backSide);
        var back = new Vector3(c.X, CityLayout.CurbHeight, c.Y) + new Vector3(backSide.X, 0, backSide.Y) * (lot.Depth / 2 - 10);
        var along = new Vector3(backSide.Y, 0, -backSide.X);
        var main = new Vector3(52, 10, 14);
        Buildings.Block(kit, back, main, yaw, Brick, 3.4f);
        kit.At(back).Box(back + new Vector3(0, 3.6f, 0) - new Vector3(backSide.X, 0, backSide.Y) * 7.2f, new Vector3(main.X, 0.3f, 0.4f), Trim, yaw);
        var wingFoot = back + along * 19 - new Vector3(backSide.X, 0, backSide.Y) * 16;
        Buildings.Block(kit, wingFoot, new Vector3(14, 7, 20), yaw, Brick.Scaled(0.95f), 3.4f);
        ClockTower(kit, back - new Vector3(backSide.X, 0, backSide.Y) * 4, yaw, accent);

        // the entrance canopy facing the yard
        var entrance = back - new Vector3(backSide.X, 0, backSide.Y) * 8.5f;
        kit.At(entrance).Box(entrance + new Vector3(0, 3.2f, 0), new Vector3(8, 0.3f, 3), accent, yaw);
        kit.At(entrance).Quad(entrance + new Vector3(0, 1.3f, 0) + new Vector3(backSide.X, 0, backSide.Y) * 1.45f,
            along * 1.5f, new Vector3(0, 1.3f, 0), -new Vector3(backSide.X, 0, backSide.Y), Color.Rgb(90, 60, 40));

        SportsField(kit, new Vector3(c.X, CityLayout.CurbHeight, c.Y) - along * 14 - new Vector3(backSide.X, 0, backSide.Y) * 8, yaw);
        var corner = new Vector3(c.X, CityLayout.CurbHeight, c.Y) + along * 22 - new Vector3(backSide.X, 0, backSide.Y) * 14;
        PlayAreaBuilder.Swings(kit, corner, yaw);

        Flag(kit, entrance - new Vector3(backSide.X, 0, backSide.Y) * 6 + along * 8, accent);
        for (int i = 0; i < 8; i++)
        {
            float u = i / 7f;
            var edge = new Vector2(lot.MinX + 3 + u * (lot.Width - 6), lot.MinZ + 3);
            var top = new Vector2(edge.X, lot.MaxZ - 3);
            foreach (var p in new[] { edge, top })
                if (CityMapArea.Clear(p, 4) && !NearBuilding(p, back, backSide)) Props.Tree(kit, new Vector3(p.X, CityLayout.CurbHeight, p.Y));
        }
        FenceWithGates(kit, lot, accent);
    }

    private static bool NearBuilding(Vector2 p, Vector3 back, Vector2 backSide) =>
        Vector2.Dot(p - new Vector2(back.X, back.Z), backSide) > -12;

    private static void ClockTower(CityKit kit, Vector3 foot, float yaw, Color accent)
    {
        var mesh = kit.At(foot);
        kit.SolidBox(foot, new Vector3(6, 17, 6), Brick.Scaled(1.05f), yaw, name: "Clock tower");
        var rot = Euler.Yaw(yaw);
        var front = Vector3.Transform(Vector3.UnitZ, rot);
        mesh.Cylinder(foot + new Vector3(0, 14, 0) + front * 3.05f, 1.6f, 0.1f, Trim, 16, Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)));
        mesh.Box(foot + new Vector3(0, 14.3f, 0) + front * 3.15f, new Vector3(0.15f, 1.2f, 0.05f), Color.Rgb(30, 30, 30), yaw);
        mesh.Box(foot + new Vector3(0.4f, 14f, 0) + front * 3.15f, new Vector3(0.9f, 0.15f, 0.05f), Color.Rgb(30, 30, 30), yaw);
        mesh.Cone(foot + new Vector3(0, 17, 0), 4.6f, 4.5f, accent, 4);
    }

    private static void Flag(CityKit kit, Vector3 foot, Color accent)
    {
        var mesh = kit.At(foot);
        mesh.Cylinder(foot + new Vector3(0, 5, 0), 0.08f, 10, Color.Rgb(220, 220, 220), 6);
        mesh.Box(foot + new Vector3(0.9f, 9.2f, 0), new Vector3(1.8f, 1.1f, 0.04f), accent);
        kit.Solid(foot + new Vector3(0, 1, 0), new Vector3(0.3f, 2, 0.3f), name: "Flag pole");
    }

    private static void SportsField(CityKit kit, Vector3 center, float yaw)
    {
        var mesh = kit.At(center);
        var rot = Euler.Yaw(yaw);
        mesh.Ground(center + new Vector3(0, 0.01f, 0), 30, 40, Track, yaw);
        mesh.Ground(center + new Vector3(0, 0.02f, 0), 24, 34, Field, yaw);
        Vector2 F(float x, float z)
        {
            var p = center + Vector3.Transform(new Vector3(x, 0, z), rot);
            return new Vector2(p.X, p.Z);
        }
        float y = center.Y + 0.03f;
        mesh.Line(F(-12, 0), F(12, 0), 0.15f, y, Color.White);
        foreach (float z in new[] { -17f, 17f })
        {
            mesh.Line(F(-12, z), F(12, z), 0.15f, y, Color.White);
            // goals
            var g = center + Vector3.Transform(new Vector3(0, 0, z), rot);
            mesh.Box(g + new Vector3(0, 2.2f, 0), new Vector3(6, 0.12f, 0.12f), Color.White, yaw);
            foreach (float x in new[] { -3f, 3f })
                mesh.Box(g + Vector3.Transform(new Vector3(x, 1.1f, 0), rot), new Vector3(0.12f, 2.2f, 0.12f), Color.White, yaw);
        }
        foreach (float x in new[] { -12f, 12f }) mesh.Line(F(x, -17), F(x, 17), 0.15f, y, Color.White);
    }

    /// <summary>A fence round the lot with a gateway (posts, an arch and a sign) opposite each school-gate spot.</summary>
    private static void FenceWithGates(CityKit kit, Lot lot, Color accent)
    {
        var gates = CitySpots.All.Where(s => s.Kind == SpotKind.SchoolGate)
            .Select(s => new Vector2(s.Kerb.X, s.Kerb.Z)).Where(k => lot.Shrunk(-8).Contains(k));
        var fence = Color.Rgb(40, 90, 60);
        Enclosure.Round(lot, gates, 4, (a, b) => Props.Fence(kit, a, b, fence), (at, along) => Gateway(kit, at, along, accent));
    }

    private static void Gateway(CityKit kit, Vector2 at, Vector2 along, Color accent)
    {
        var foot = new Vector3(at.X, CityLayout.CurbHeight, at.Y);
        var mesh = kit.At(foot);
        float yaw = Euler.YawOf(along);
        foreach (float s in new[] { -4f, 4f })
        {
            var p = at + along * s;
            kit.SolidBox(new Vector3(p.X, CityLayout.CurbHeight, p.Y), new Vector3(0.8f, 3.6f, 0.8f), Trim, name: "Gate post");
        }
        mesh.Box(foot + new Vector3(0, 3.9f, 0), new Vector3(0.5f, 0.6f, 8.8f), accent, yaw);
        mesh.Box(foot + new Vector3(0, 4.6f, 0), new Vector3(0.2f, 0.9f, 4.5f), UiKit.AccentYellow, yaw);
    }
}
