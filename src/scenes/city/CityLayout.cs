using System.Numerics;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>What stands on a city block.</summary>
public enum BlockUse
{
    Offices, Towers, FillingStation, ParkingLot, Apartments, School, Shops, PlayArea, Park, Homes,
}

/// <summary>A straight piece of road between two points on the ground.</summary>
public readonly record struct Street(Vector2 A, Vector2 B);

/// <summary>A quarter-circle road round one corner of the ring road.</summary>
public readonly record struct Bend(Vector2 Center, float Radius, float FromDegrees, float ToDegrees)
{
    public Vector2 At(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return Center + new Vector2(MathF.Cos(r), MathF.Sin(r)) * Radius;
    }
}

/// <summary>A way off the street (into a filling station or a car park), driven at its centre.</summary>
public sealed record Driveway(string Name, Vector2[] Points, bool OneWay);

/// <summary>
/// The city's plan: a ring road with rounded corners round a grid of 4 × 4 blocks, what each block holds,
/// and the driveways off the streets. Distances in metres; x east, z north.
/// </summary>
public static class CityLayout
{
    public const float Pitch = 100f;
    public const float Extent = 200f;
    public const float RoadWidth = 12f;
    public const float HalfRoad = RoadWidth / 2;
    public const float LaneOffset = 3f;
    public const float SidewalkWidth = 4f;
    public const float CurbHeight = 0.15f;
    public const float RingCornerRadius = 40f;

    /// <summary>From a street's centre line to where a block's own ground begins.</summary>
    public const float LotInset = HalfRoad + SidewalkWidth;

    public static readonly float[] Lines = { -200, -100, 0, 100, 200 };

    // rows from south (z -200..-100) to north, columns from west
    private static readonly BlockUse[,] Uses =
    {
        { BlockUse.Offices, BlockUse.Towers, BlockUse.FillingStation, BlockUse.ParkingLot },
        { BlockUse.Apartments, BlockUse.School, BlockUse.Shops, BlockUse.PlayArea },
        { BlockUse.Apartments, BlockUse.Park, BlockUse.School, BlockUse.ParkingLot },
        { BlockUse.Homes, BlockUse.Homes, BlockUse.Shops, BlockUse.Homes },
    };

    public static BlockUse UseOf(int column, int row) => Uses[row, column];

    /// <summary>South-west corner of a block's centre-line square.</summary>
    public static Vector2 BlockOrigin(int column, int row) => new(-Extent + column * Pitch, -Extent + row * Pitch);

    /// <summary>Whether the block touches a rounded corner of the ring road, and which way that corner lies.</summary>
    public static bool CornerOf(int column, int row, out Vector2 outward)
    {
        outward = default;
        bool edgeX = column is 0 or 3, edgeZ = row is 0 or 3;
        if (!edgeX || !edgeZ) return false;
        outward = new Vector2(column == 0 ? -1 : 1, row == 0 ? -1 : 1);
        return true;
    }

    public static readonly Driveway StationDrive = new("FillingStation",
        new Vector2[] { new(14, -100), new(32, -122), new(68, -122), new(86, -100) }, OneWay: true);

    public static readonly Driveway LotADrive = new("ParkingLotA",
        new Vector2[] { new(100, 50), new(118, 50), new(152, 50) }, OneWay: false);

    public static readonly Driveway LotBDrive = new("ParkingLotB",
        new Vector2[] { new(100, -150), new(118, -150), new(152, -150) }, OneWay: false);

    public static readonly Driveway[] Driveways = { StationDrive, LotADrive, LotBDrive };

    /// <summary>The ring's four rounded corners.</summary>
    public static IEnumerable<Bend> Bends()
    {
        float inner = Extent - RingCornerRadius;
        yield return new Bend(new Vector2(inner, inner), RingCornerRadius, 0, 90);
        yield return new Bend(new Vector2(-inner, inner), RingCornerRadius, 90, 180);
        yield return new Bend(new Vector2(-inner, -inner), RingCornerRadius, 180, 270);
        yield return new Bend(new Vector2(inner, -inner), RingCornerRadius, 270, 360);
    }

    /// <summary>Every straight piece of road from junction to junction (or to a bend).</summary>
    public static IEnumerable<Street> Streets()
    {
        float inner = Extent - RingCornerRadius;
        foreach (float line in Lines)
            for (int i = 0; i + 1 < Lines.Length; i++)
            {
                float a = Lines[i], b = Lines[i + 1];
                if (MathF.Abs(line) == Extent)
                {
                    // the ring road stops where its corner bends
                    if (a == -Extent) a = -inner;
                    if (b == Extent) b = inner;
                }
                yield return new Street(new Vector2(line, a), new Vector2(line, b));
                yield return new Street(new Vector2(a, line), new Vector2(b, line));
            }
    }

    /// <summary>The drivable network: streets, bends and driveways.</summary>
    public static RoadGraph BuildRoads()
    {
        var graph = new RoadGraph();
        var ids = new Dictionary<Vector2, int>();
        int Point(Vector2 at)
        {
            var key = new Vector2(MathF.Round(at.X, 2), MathF.Round(at.Y, 2));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = graph.AddPoint(key);
            return id;
        }

        var joins = Driveways.Select(d => d.Points[0]).Concat(Driveways.Where(d => d.OneWay).Select(d => d.Points[^1])).ToList();
        foreach (var street in Streets())
        {
            var dir = Vector2.Normalize(street.B - street.A);
            float length = Vector2.Distance(street.A, street.B);
            var stops = joins
                .Select(j => (Point: j, Along: Vector2.Dot(j - street.A, dir)))
                .Where(j => j.Along > 0.5f && j.Along < length - 0.5f && Vector2.Distance(street.A + dir * j.Along, j.Point) < 0.01f)
                .OrderBy(j => j.Along).Select(j => j.Point).ToList();
            var chain = new List<Vector2> { street.A };
            chain.AddRange(stops);
            chain.Add(street.B);
            for (int i = 0; i + 1 < chain.Count; i++) graph.Connect(Point(chain[i]), Point(chain[i + 1]), LaneOffset);
        }
        foreach (var bend in Bends())
        {
            const int Pieces = 6;
            for (int i = 0; i < Pieces; i++)
            {
                float a = bend.FromDegrees + (bend.ToDegrees - bend.FromDegrees) * i / Pieces;
                float b = bend.FromDegrees + (bend.ToDegrees - bend.FromDegrees) * (i + 1) / Pieces;
                // bends run counter-clockwise; link them both ways like any street
                graph.Connect(Point(bend.At(a)), Point(bend.At(b)), LaneOffset);
            }
        }
        foreach (var drive in Driveways)
            for (int i = 0; i + 1 < drive.Points.Length; i++)
                graph.Connect(Point(drive.Points[i]), Point(drive.Points[i + 1]), 0, drive.OneWay);
        return graph;
    }
}
