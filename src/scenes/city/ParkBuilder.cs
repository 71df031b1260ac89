using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>The park: lawns, crossing paths, a pond with a fountain, trees, benches, flower beds and a hedge.</summary>
public static class ParkBuilder
{
    private static readonly Color Path = Color.Rgb(206, 186, 146);
    private static readonly Color Water = Color.Rgb(70, 130, 190);

    public static void Build(CityKit kit, Lot lot)
    {
        var c = lot.Center;
        var center = new Vector3(c.X, CityLayout.CurbHeight, c.Y);
        var mesh = kit.At(center);
        mesh.Ground(center, lot.Width, lot.Depth, Color.Rgb(104, 164, 76));

        // paths: a cross and a ring round the pond, from every gate
        float y = CityLayout.CurbHeight + 0.02f;
        mesh.Line(new Vector2(lot.MinX, c.Y), new Vector2(lot.MaxX, c.Y), 3.5f, y, Path);
        mesh.Line(new Vector2(c.X, lot.MinZ), new Vector2(c.X, lot.MaxZ), 3.5f, y, Path);
        mesh.ArcStrip(c, 14, 17.5f, 0, 360, y + 0.005f, Path, 40);
        mesh.ArcStrip(c, 0, 11, 0, 360, y + 0.01f, Water, 32);
        mesh.ArcStrip(c, 11, 12.2f, 0, 360, y + 0.2f, Color.Rgb(170, 166, 160), 32);
        kit.Solid(center + new Vector3(0, 0.5f, 0), new Vector3(20, 1, 20), 45, "Pond");
        // fountain
        mesh.Cylinder(center + new Vector3(0, 0.6f, 0), 2.2f, 0.6f, Color.Rgb(190, 186, 180), 16);
        mesh.Cylinder(center + new Vector3(0, 1.6f, 0), 0.4f, 2f, Color.Rgb(190, 186, 180), 10);
        mesh.Cylinder(center + new Vector3(0, 2.7f, 0), 1.2f, 0.3f, Color.Rgb(190, 186, 180), 12);
        mesh.Cone(center + new Vector3(0, 2.8f, 0), 0.6f, 1.6f, Color.Rgb(170, 210, 240), 10);
        var splash = kit.Root.AddChild("Fountain");
        splash.LocalPosition = center + new Vector3(0, 2.5f, 0);
        // quiet: heard as you pass, from the streets round the park
        splash.Add(new AudioEmitter { Loop = SoundBank.Fountain, LoopVolume = 0.5f, InWorld = true, PausesWithGame = true });

        // spots that lead in from the streets get a path from the kerb to the cross
        foreach (var spot in CitySpots.All.Where(s => s.Kind == SpotKind.Park))
        {
            var k = new Vector2(spot.Kerb.X, spot.Kerb.Z);
            var toward = Vector2.Normalize(c - k);
            var axis = MathF.Abs(toward.X) > MathF.Abs(toward.Y) ? new Vector2(MathF.Sign(toward.X), 0) : new Vector2(0, MathF.Sign(toward.Y));
            mesh.Line(k, k + axis * 22, 3f, y, Path);
        }

        for (int i = 0; i < 34; i++)
        {
            var p = lot.Shrunk(3).Point((float)kit.Random.NextDouble(), (float)kit.Random.NextDouble());
            var flat = new Vector2(p.X, p.Z);
            if (Vector2.Distance(flat, c) < 20 || MathF.Abs(flat.X - c.X) < 4 || MathF.Abs(flat.Y - c.Y) < 4) continue;
            if (!CityMapArea.Clear(flat, 6)) continue;
            Props.Tree(kit, p, 1f + (float)kit.Random.NextDouble() * 0.5f);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 19.5f;
            Props.Bench(kit, new Vector3(at.X, CityLayout.CurbHeight, at.Y), -a * 180f / MathF.PI - 90);
        }
        foreach (var (u, v) in new[] { (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
            Props.FlowerBed(kit, lot.Point(u, v) + new Vector3(0, 0, 0), 5, 3);

        Hedges(kit, lot);
    }

    /// <summary>A hedge round the park with gaps for the paths and the park gates.</summary>
    private static void Hedges(CityKit kit, Lot lot)
    {
        var openings = CitySpots.All.Where(s => s.Kind == SpotKind.Park).Select(s => new Vector2(s.Kerb.X, s.Kerb.Z))
            .Append(new Vector2(lot.Center.X, lot.MinZ)).Append(new Vector2(lot.Center.X, lot.MaxZ))
            .Append(new Vector2(lot.MinX, lot.Center.Y)).Append(new Vector2(lot.MaxX, lot.Center.Y));
        Enclosure.Round(lot, openings, 3, (a, b) => Props.Hedge(kit, a, b), inset: 0.6f);
    }
}
