using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>
/// A car park: asphalt with marked car bays along its sides, some of them taken, and a row of long bus
/// bays down the middle, the middle one straight ahead of the entrance for the bus.
/// </summary>
public static class ParkingLotBuilder
{
    public const float BusBayWidth = 5f;
    public const float BusBayLength = 19f;

    public static void Build(CityKit kit, Lot lot, Driveway drive, RouteSpot bay)
    {
        var c = lot.Center;
        float y = CityLayout.CurbHeight + 0.01f;
        var mesh = kit.At(new Vector3(c.X, 0, c.Y));
        using (mesh.MadeOf(Surface.Asphalt)) mesh.Ground(new Vector3(c.X, y, c.Y), lot.Width, lot.Depth, Color.Rgb(74, 76, 82));
        float paintY = y + 0.015f;

        // bus bays: the target and one either side, parallel to the aisle
        float bayEnd = bay.Stop.Position.X + RouteSpot.ZoneLength - 1;
        float laneZ = bay.Stop.Position.Z;
        for (int i = -1; i <= 1; i++)
        {
            float z = laneZ + i * BusBayWidth;
            BayOutline(mesh, new Vector2(bayEnd - BusBayLength, z), new Vector2(bayEnd, z), BusBayWidth, paintY, i == 0 ? UiKit.AccentYellow : StreetBuilder.Paint);
            // only the bay on the bus's left is taken: its door side stays open for the children
            if (i == 1) ParkedBus(kit, new Vector3(bayEnd - BusBayLength / 2, CityLayout.CurbHeight, z));
        }
        // the word-like stripes at the head of the bus's own bay
        for (int k = 0; k < 3; k++)
            mesh.Line(new Vector2(bayEnd - 3.5f, laneZ - 1.2f + k * 1.2f), new Vector2(bayEnd - 1.5f, laneZ - 1.2f + k * 1.2f), 0.35f, paintY, UiKit.AccentYellow);

        // car bays along the north and south edges, facing the aisle
        foreach (float side in new[] { -1f, 1f })
        {
            float rowZ = laneZ + side * 24;
            for (float x = lot.MinX + 24; x < lot.MaxX - 4; x += 3f)
            {
                mesh.Line(new Vector2(x, rowZ - 2.6f), new Vector2(x, rowZ + 2.6f), 0.12f, paintY, StreetBuilder.Paint);
                if (x + 3 < lot.MaxX - 4 && kit.Random.Next(5) < 3)
                    Props.Car(kit, new Vector3(x + 1.5f, CityLayout.CurbHeight, rowZ), side > 0 ? 180 : 0);
            }
        }
        // lamps and a hedge round the edge, open at the entrance
        foreach (var (u, v) in new[] { (0.3f, 0.15f), (0.7f, 0.15f), (0.3f, 0.85f), (0.7f, 0.85f), (0.95f, 0.5f) })
        {
            var p = lot.Point(u, v);
            StreetBuilder.StreetLight(kit, p + new Vector3(0, 0, v < 0.5f ? -4 : 4), new Vector2(0, v < 0.5f ? 1 : -1));
        }
        Enclosure.Round(lot, new[] { drive.Points[0] }, 6, (a, b) => Props.Hedge(kit, a, b), inset: 0.6f);
    }

    private static void BayOutline(MeshBuilder mesh, Vector2 from, Vector2 to, float width, float y, Color paint)
    {
        var dir = Vector2.Normalize(to - from);
        var side = RoadGraph.Right(dir) * (width / 2);
        mesh.Line(from + side, to + side, 0.15f, y, paint);
        mesh.Line(from - side, to - side, 0.15f, y, paint);
        mesh.Line(to + side, to - side, 0.15f, y, paint);
    }

    /// <summary>A yellow school bus parked for the night, solid.</summary>
    private static void ParkedBus(CityKit kit, Vector3 foot)
    {
        var mesh = kit.At(foot);
        var yellow = Color.Rgb(250, 190, 20);
        kit.SolidBox(foot + new Vector3(0, 0.5f, 0), new Vector3(11.5f, 2.6f, 2.5f), yellow, name: "Parked bus");
        mesh.Box(foot + new Vector3(0, 2.3f, 0), new Vector3(9.5f, 0.9f, 2.54f), Buildings.Glass);
        mesh.Box(foot + new Vector3(0, 1.2f, 0), new Vector3(11.52f, 0.15f, 2.56f), Color.Rgb(30, 30, 30));
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (float x in new[] { -3.8f, 3.8f })
            foreach (float z in new[] { -1.2f, 1.2f })
                mesh.Cylinder(foot + new Vector3(x, 0.5f, z), 0.5f, 0.35f, Color.Rgb(25, 25, 25), 10, axle);
    }
}
