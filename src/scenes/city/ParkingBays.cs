using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// A lay-by cut into the pavement along one side of a street, from <see cref="From"/> to <see cref="To"/>
/// metres along it: a row of bays at road level, clear of the lane, where cars stand parked.
/// <see cref="Side"/> is 1 for the kerb on the right of the street's way from A to B, −1 for the left.
/// </summary>
public sealed record Layby(Street Street, float Side, float From, float To)
{
    /// <summary>How far the bays reach into the pavement, and the length of one bay, metres.</summary>
    public const float Depth = 2.4f, BayLength = 6.5f;

    public Vector2 Direction => Vector2.Normalize(Street.B - Street.A);

    /// <summary>From the street's centre line out to this kerb.</summary>
    public Vector2 Outward => RoadGraph.Right(Direction) * Side;

    /// <summary>Across the street from its centre line to the middle of the bays.</summary>
    public static float Middle => CityLayout.HalfRoad + Depth / 2;

    public int Bays => (int)((To - From) / BayLength);

    /// <summary>A point <paramref name="along"/> the street and <paramref name="across"/> out from its centre line on this side.</summary>
    public Vector2 At(float along, float across) => Street.A + Direction * along + Outward * across;

    /// <summary>The middle of bay <paramref name="bay"/>, the row centred in the lay-by.</summary>
    public Vector2 BayCenter(int bay) => At(From + (To - From - Bays * BayLength) / 2 + (bay + 0.5f) * BayLength, Middle);

    /// <summary>The way a car parked here faces: the way the lane beside it runs.</summary>
    public Vector2 Facing => Side > 0 ? Direction : -Direction;

    /// <summary>The ground the lay-by takes from the pavement, as its lowest and highest corners.</summary>
    public (Vector2 Min, Vector2 Max) Cut
    {
        get
        {
            var a = At(From, CityLayout.HalfRoad);
            var b = At(To, CityLayout.HalfRoad + Depth);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}

/// <summary>
/// Where the city's cars park: lay-bys on the straight stretches between street lights beside homes,
/// flats, shops and offices, well away from junctions, the spots where the bus is served, the level
/// starts and the driveways, so the routes, their volumes and the bus's own lane stay as they were.
/// </summary>
public static class ParkingBays
{
    /// <summary>Room kept from a junction's centre, from where the bus is served or starts, and from a driveway.</summary>
    public const float JunctionRoom = 18f, SpotRoom = 25f, StartRoom = 30f, DrivewayRoom = 15f;

    /// <summary>Street lights stand this far apart along a street from 16 m off its junction; a lay-by keeps 2.5 m from each.</summary>
    private const float LightFirst = 16f, LightSpacing = 34f, LightRoom = 2.5f;

    /// <summary>Out of ten bays, how many have a car in them.</summary>
    private const int Taken = 7;

    private static readonly BlockUse[] Beside = [BlockUse.Apartments, BlockUse.Shops, BlockUse.Offices, BlockUse.Towers, BlockUse.Homes];

    public static readonly IReadOnlyList<Layby> All = Find();

    private static List<Layby> Find()
    {
        var found = new List<Layby>();
        int stretch = 0;
        foreach (var street in CityLayout.Streets())
        {
            float length = Vector2.Distance(street.A, street.B);
            foreach (float side in new[] { 1f, -1f })
                for (float light = LightFirst; light + LightSpacing <= length - LightFirst + 0.01f; light += LightSpacing)
                {
                    var layby = new Layby(street, side, light + LightRoom, light + LightSpacing - LightRoom);
                    // every other fitting stretch, so the kerbs are not one long car park
                    if (!Fits(layby) || stretch++ % 2 == 1) continue;
                    found.Add(layby);
                }
        }
        return found;
    }

    /// <summary>Whether a lay-by may go there: beside the right kind of block and clear of everything the levels use.</summary>
    public static bool Fits(Layby layby)
    {
        var mid = layby.At((layby.From + layby.To) / 2, CityLayout.LotInset + 5);
        int column = (int)MathF.Floor((mid.X + CityLayout.Extent) / CityLayout.Pitch), row = (int)MathF.Floor((mid.Y + CityLayout.Extent) / CityLayout.Pitch);
        if (column is < 0 or > 3 || row is < 0 or > 3 || Array.IndexOf(Beside, CityLayout.UseOf(column, row)) < 0) return false;
        foreach (var junction in CitySpeedZones.Junctions())
            if (Near(layby, junction, JunctionRoom)) return false;
        foreach (var spot in CitySpots.All)
            if (Near(layby, Flat(spot.Stop.Position), SpotRoom) || Near(layby, Flat(spot.Stop.Ahead(-RouteSpot.ZoneLength - 8).Position), SpotRoom)) return false;
        foreach (var start in CitySpots.LevelStarts)
            if (Near(layby, Flat(start.Position), StartRoom)) return false;
        foreach (var drive in CityLayout.Driveways)
            foreach (var point in drive.Points)
                if (Near(layby, point, DrivewayRoom)) return false;
        foreach (var barrier in CitySpots.Barriers)
            if (Near(layby, Flat(barrier.Gate.Position), DrivewayRoom)) return false;
        return true;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Whether a point lies within <paramref name="room"/> of the lay-by's row of bays.</summary>
    private static bool Near(Layby layby, Vector2 point, float room)
    {
        var a = layby.At(layby.From, Layby.Middle);
        var b = layby.At(layby.To, Layby.Middle);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(a + ab * t, point) < room;
    }

    /// <summary>The pavement strip from <paramref name="min"/> to <paramref name="max"/> with the lay-bys cut out of it, as strips.</summary>
    public static List<(Vector2 Min, Vector2 Max)> Pavement(Vector2 min, Vector2 max)
    {
        var pieces = new List<(Vector2 Min, Vector2 Max)> { (min, max) };
        foreach (var layby in All)
        {
            var cut = layby.Cut;
            var next = new List<(Vector2 Min, Vector2 Max)>();
            foreach (var piece in pieces) Subtract(piece, cut, next);
            pieces = next;
        }
        return pieces;
    }

    /// <summary>What is left of a rectangle once another is taken out of it, as up to four rectangles.</summary>
    private static void Subtract((Vector2 Min, Vector2 Max) r, (Vector2 Min, Vector2 Max) cut, List<(Vector2 Min, Vector2 Max)> into)
    {
        var lo = Vector2.Max(r.Min, cut.Min);
        var hi = Vector2.Min(r.Max, cut.Max);
        if (hi.X - lo.X < 0.01f || hi.Y - lo.Y < 0.01f)
        {
            into.Add(r);
            return;
        }
        void Keep(Vector2 a, Vector2 b)
        {
            if (b.X - a.X >= 0.01f && b.Y - a.Y >= 0.01f) into.Add((a, b));
        }
        Keep(r.Min, new Vector2(lo.X, r.Max.Y));
        Keep(new Vector2(hi.X, r.Min.Y), r.Max);
        Keep(new Vector2(lo.X, r.Min.Y), new Vector2(hi.X, lo.Y));
        Keep(new Vector2(lo.X, hi.Y), new Vector2(hi.X, r.Max.Y));
    }

    /// <summary>The lay-bys on one side of a street, for its edge line to leave them open.</summary>
    public static IEnumerable<Layby> Along(Street street, float side) => All.Where(l => l.Street == street && l.Side == side);

    /// <summary>The bays' floors, their markings and the cars parked in them; the kerbs round them are the pavement's.</summary>
    public static void Build(CityKit kit)
    {
        // a sequence of their own, so the rest of the city is drawn as it always was
        var random = new GameRandom(17);
        foreach (var layby in All)
        {
            var mid = layby.At((layby.From + layby.To) / 2, Layby.Middle);
            var mesh = kit.At(new Vector3(mid.X, 0, mid.Y));
            using (mesh.MadeOf(Surface.Asphalt))
                mesh.Line(layby.At(layby.From, Layby.Middle), layby.At(layby.To, Layby.Middle), Layby.Depth, 0.02f, StreetBuilder.Asphalt);
            float first = layby.From + (layby.To - layby.From - layby.Bays * Layby.BayLength) / 2;
            for (int bay = 0; bay <= layby.Bays; bay++)
            {
                float along = first + bay * Layby.BayLength;
                mesh.Line(layby.At(along, CityLayout.HalfRoad - 0.4f), layby.At(along, CityLayout.HalfRoad + Layby.Depth - 0.2f), 0.12f, 0.035f, StreetBuilder.Paint);
            }
            for (int bay = 0; bay < layby.Bays; bay++)
                if (random.Next(10) < Taken) Car(kit, random, layby, bay);
        }
    }

    private static void Car(CityKit kit, GameRandom random, Layby layby, int bay)
    {
        int kind = random.Next(5) == 0 ? CarKinds.Van : random.Next(2);
        var paint = TrafficModels.Paints[random.Next(TrafficModels.Paints.Length)];
        var size = CarKinds.Sizes[kind];
        var at = layby.BayCenter(bay);
        // a little off the bay's middle, as people park
        at += layby.Facing * ((float)random.NextDouble() - 0.5f) * 0.8f;
        var foot = new Vector3(at.X, 0, at.Y);
        float yaw = Euler.YawOf(layby.Facing);
        TrafficModels.Parked(kit.At(foot), kind, foot, yaw, paint);
        var center = foot + new Vector3(0, size.Y / 2, 0);
        kit.Solid(center, size, yaw, "Parked car");
        kit.CastBox(center, size, yaw);
        bool alongX = MathF.Abs(layby.Facing.X) > 0.5f;
        kit.BlobsAt(foot).Disc(foot + new Vector3(0, 0.05f, 0), (alongX ? size.Z : size.X) * 0.62f, (alongX ? size.X : size.Z) * 0.62f,
            new Color(0, 0, 0, 0.4f), new Color(0, 0, 0, 0));
    }
}
