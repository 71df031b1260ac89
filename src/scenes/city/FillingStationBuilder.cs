using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The filling station: a concrete forecourt the driveway loops through, two pump islands under a
/// canopy, a shop, a car wash and a tall price sign; behind it a tyre shop whose sign wheel spins.
/// </summary>
public static class FillingStationBuilder
{
    private static readonly Color Concrete = Color.Rgb(200, 200, 196);
    private static readonly Color Brand = Color.Rgb(210, 40, 40);
    private static readonly Color BrandYellow = Color.Rgb(250, 200, 30);

    /// <summary>Builds the station; returns the tyre on the tyre shop's sign, for the scene to set turning.</summary>
    public static Node Build(CityKit kit, Lot lot, Node parent)
    {
        var c = lot.Center;
        kit.At(new Vector3(c.X, 0, c.Y)).Ground(new Vector3(c.X, CityLayout.CurbHeight, c.Y), lot.Width, lot.Depth, Color.Rgb(120, 170, 86));
        var pumps = CitySpots.Pumps.Stop;
        // the lane through the pumps runs along x at the pumps' z
        float laneZ = pumps.Position.Z;
        var forecourt = new Vector3(50, CityLayout.CurbHeight + 0.01f, laneZ + 2);
        var mesh = kit.At(forecourt);
        using (mesh.MadeOf(Surface.Concrete)) mesh.Slabs(forecourt, 76, 30, 5f, Concrete);
        foreach (float dz in new[] { -4.5f, 4.5f }) Island(kit, new Vector3(50, CityLayout.CurbHeight, laneZ + dz));
        Canopy(kit, new Vector3(50, CityLayout.CurbHeight, laneZ));

        // the shop and the car wash behind the forecourt
        var shop = new Vector3(36, CityLayout.CurbHeight, laneZ - 30);
        Buildings.Block(kit, shop, new Vector3(24, 5, 12), 0, Color.Rgb(240, 240, 236), 4f, shopFront: true);
        kit.At(shop).Box(shop + new Vector3(0, 5.4f, 6.1f), new Vector3(24, 0.8f, 0.2f), Brand);
        var wash = new Vector3(68, CityLayout.CurbHeight, laneZ - 30);
        kit.SolidBox(wash, new Vector3(10, 5, 14), Color.Rgb(80, 150, 210), 0, name: "Car wash");
        kit.At(wash).Quad(wash + new Vector3(0, 2, 7.05f), new Vector3(3, 0, 0), new Vector3(0, 2, 0), Vector3.UnitZ, Color.Rgb(40, 40, 50));

        PriceSign(kit, new Vector3(lot.MaxX - 3, CityLayout.CurbHeight, lot.MaxZ - 2));
        return TyreShop(kit, new Vector3(50, CityLayout.CurbHeight, lot.MinZ + 14), parent);
    }

    private static void Island(CityKit kit, Vector3 center)
    {
        var mesh = kit.At(center);
        kit.SolidBox(center, new Vector3(30, 0.25f, 2f), Color.Rgb(170, 170, 166), name: "Pump island");
        foreach (float x in new[] { -9f, 0f, 9f })
        {
            var p = center + new Vector3(x, 0.25f, 0);
            kit.SolidBox(p, new Vector3(1.2f, 1.9f, 0.8f), Color.Rgb(240, 240, 240), top: Brand, name: "Pump");
            mesh.Box(p + new Vector3(0, 1.35f, 0), new Vector3(1.22f, 0.5f, 0.82f), Brand);
            mesh.Quad(p + new Vector3(0, 1.1f, 0.42f), new Vector3(0.35f, 0, 0), new Vector3(0, 0.2f, 0), Vector3.UnitZ, Color.Rgb(30, 50, 40));
            mesh.Quad(p + new Vector3(0, 1.1f, -0.42f), new Vector3(0.35f, 0, 0), new Vector3(0, 0.2f, 0), -Vector3.UnitZ, Color.Rgb(30, 50, 40));
            mesh.Box(p + new Vector3(0.7f, 0.9f, 0), new Vector3(0.15f, 0.6f, 0.15f), Color.Rgb(30, 30, 30));
        }
    }

    private static void Canopy(CityKit kit, Vector3 center)
    {
        var mesh = kit.At(center);
        // high enough for the chase camera to pass under
        const float H = 8.6f;
        mesh.Box(center + new Vector3(0, H, 0), new Vector3(40, 0.8f, 18), Color.Rgb(245, 245, 245), top: Color.Rgb(220, 220, 220));
        kit.Overhang(center + new Vector3(0, H, 0), new Vector3(40, 0.8f, 18));
        // the forecourt lies in its shade where the sun's shadow is drawn
        kit.CastBox(center + new Vector3(0, H, 0), new Vector3(40, 0.8f, 18));
        mesh.Box(center + new Vector3(0, H, 9.02f), new Vector3(40, 0.6f, 0.05f), Brand);
        mesh.Box(center + new Vector3(0, H, -9.02f), new Vector3(40, 0.6f, 0.05f), Brand);
        mesh.Box(center + new Vector3(20.02f, H, 0), new Vector3(0.05f, 0.6f, 18), BrandYellow);
        mesh.Box(center + new Vector3(-20.02f, H, 0), new Vector3(0.05f, 0.6f, 18), BrandYellow);
        // lights under the canopy
        for (int i = -2; i <= 2; i++)
            mesh.Box(center + new Vector3(i * 7, H - 0.42f, 0), new Vector3(2, 0.05f, 1), Color.Rgb(255, 250, 220));
        foreach (float x in new[] { -13.5f, 13.5f })
            foreach (float z in new[] { -4.5f, 4.5f })
                kit.SolidBox(center + new Vector3(x, 0.25f, z), new Vector3(0.6f, H - 0.6f, 0.6f), Color.Rgb(230, 230, 230), name: "Canopy pillar");
    }

    private static void PriceSign(CityKit kit, Vector3 foot)
    {
        var mesh = kit.At(foot);
        kit.SolidBox(foot, new Vector3(0.5f, 7, 0.5f), Color.Rgb(120, 120, 120), name: "Price sign");
        mesh.Box(foot + new Vector3(0, 8, 0), new Vector3(3, 2.6f, 0.4f), Brand);
        mesh.Box(foot + new Vector3(0, 8.6f, 0.22f), new Vector3(2.6f, 0.7f, 0.02f), BrandYellow);
        for (int i = 0; i < 2; i++)
            mesh.Box(foot + new Vector3(0, 7.5f - i * 0.6f, 0.22f), new Vector3(2.4f, 0.4f, 0.02f), Color.Rgb(30, 30, 30));
    }

    /// <summary>A garage with a sign on a post holding a big tyre; returns the tyre's node.</summary>
    private static Node TyreShop(CityKit kit, Vector3 foot, Node parent)
    {
        Buildings.Block(kit, foot, new Vector3(26, 6, 12), 0, Color.Rgb(120, 130, 140), 6f);
        var mesh = kit.At(foot);
        foreach (float x in new[] { -7f, 0f, 7f })
            mesh.Quad(foot + new Vector3(x, 2, 6.06f), new Vector3(2.6f, 0, 0), new Vector3(0, 2, 0), Vector3.UnitZ, Color.Rgb(200, 200, 200));
        var post = foot + new Vector3(16, 0, 6);
        kit.SolidBox(post, new Vector3(0.4f, 5, 0.4f), Props.Metal, name: "Tyre sign");
        var tyre = parent.AddChild("Tyre sign wheel");
        tyre.LocalPosition = post + new Vector3(0, 6.4f, 0);
        var wheel = new MeshBuilder("tyre sign");
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        wheel.Cylinder(Vector3.Zero, 1.4f, 0.6f, Color.Rgb(30, 30, 30), 16, axis);
        wheel.Cylinder(Vector3.Zero, 0.8f, 0.64f, Color.Rgb(190, 190, 190), 12, axis);
        // spokes, so the turning shows
        wheel.Box(Vector3.Zero, new Vector3(0.7f, 1.5f, 0.25f), Color.Rgb(230, 60, 40));
        wheel.Box(Vector3.Zero, new Vector3(0.7f, 0.25f, 1.5f), Color.Rgb(230, 60, 40));
        tyre.Add(new MeshView { Mesh = wheel.Mesh });
        return tyre;
    }
}
