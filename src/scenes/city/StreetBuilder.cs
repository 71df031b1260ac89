using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>The ground, the roads with their markings, the pavements and the street lights.</summary>
public static class StreetBuilder
{
    public static readonly Color Asphalt = Color.Rgb(58, 60, 66);
    public static readonly Color Paint = Color.Rgb(236, 236, 228);
    public static readonly Color Yellow = Color.Rgb(240, 196, 40);
    public static readonly Color Pavement = Color.Rgb(178, 174, 166);
    public static readonly Color PavementTop = Color.Rgb(196, 192, 184);
    public static readonly Color Grass = Color.Rgb(96, 150, 70);

    private const float RoadY = 0.02f, PaintY = 0.035f;

    /// <summary>Centre-line distance that lights and trees keep from a junction.</summary>
    private const float JunctionClearance = 16f;

    public static void Build(CityKit kit)
    {
        Ground(kit);
        foreach (var street in CityLayout.Streets()) Road(kit, street);
        foreach (var bend in CityLayout.Bends()) Curve(kit, bend);
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++) BlockPavement(kit, column, row);
        OuterPavement(kit);
        foreach (var drive in CityLayout.Driveways) DrivewayCrossing(kit, drive);
        StreetLights(kit);
    }

    private static void Ground(CityKit kit)
    {
        // the far ground in a few big tiles, so no single quad is huge
        using var grass = kit.MadeOf(Surface.Grass);
        for (int x = -3; x < 3; x++)
            for (int z = -3; z < 3; z++)
            {
                var c = new Vector3((x + 0.5f) * 300, -0.02f, (z + 0.5f) * 300);
                kit.At(c).Ground(c, 300, 300, Grass);
            }
    }

    private static void Road(CityKit kit, Street street)
    {
        var dir = Vector2.Normalize(street.B - street.A);
        var side = RoadGraph.Right(dir);
        float length = Vector2.Distance(street.A, street.B);
        var mid = (street.A + street.B) / 2;
        var mesh = kit.At(new Vector3(mid.X, 0, mid.Y));
        // reach half a road past each end so junctions are covered whatever meets them
        using (mesh.MadeOf(Surface.Asphalt))
            mesh.Line(street.A - dir * CityLayout.HalfRoad, street.B + dir * CityLayout.HalfRoad, CityLayout.RoadWidth, RoadY, Asphalt);

        bool aJunction = IsJunction(street.A), bJunction = IsJunction(street.B);
        float from = aJunction ? 9f : 0f, to = length - (bJunction ? 9f : 0f);
        if (to <= from) return;
        var p0 = street.A + dir * from;
        var p1 = street.A + dir * to;
        mesh.Dashes(p0, p1, 3f, 3f, 0.22f, PaintY, Paint);
        foreach (float s in new[] { -1f, 1f }) EdgeLine(mesh, street, s, from, to);
        if (aJunction) Crossing(mesh, street.A, dir, side);
        if (bJunction) Crossing(mesh, street.B, -dir, side);
    }

    /// <summary>The line along a road's edge, solid but dashed across the mouth of each lay-by on that side.</summary>
    private static void EdgeLine(MeshBuilder mesh, Street street, float side, float from, float to)
    {
        var dir = Vector2.Normalize(street.B - street.A);
        var edge = RoadGraph.Right(dir) * side * (CityLayout.HalfRoad - 0.5f);
        Vector2 At(float along) => street.A + dir * along + edge;
        float at = from;
        foreach (var layby in ParkingBays.Along(street, side).OrderBy(l => l.From))
        {
            mesh.Line(At(at), At(layby.From), 0.18f, PaintY, Paint);
            mesh.Dashes(At(layby.From), At(layby.To), 1f, 1f, 0.18f, PaintY, Paint);
            at = layby.To;
        }
        mesh.Line(At(at), At(to), 0.18f, PaintY, Paint);
    }

    /// <summary>Zebra stripes and a stop line where a road meets a junction.</summary>
    private static void Crossing(MeshBuilder mesh, Vector2 junction, Vector2 outward, Vector2 side)
    {
        for (float s = -CityLayout.HalfRoad + 0.8f; s < CityLayout.HalfRoad - 0.5f; s += 1.2f)
            mesh.Line(junction + outward * 6.6f + side * s, junction + outward * 8.8f + side * s, 0.6f, PaintY, Paint);
        // the stop line across the lane coming in (its right-hand half as seen arriving)
        var arrive = -outward;
        var lane = RoadGraph.Right(arrive);
        mesh.Line(junction + outward * 9.4f, junction + outward * 9.4f + lane * (CityLayout.HalfRoad - 0.5f), 0.45f, PaintY, Paint);
    }

    private static bool IsJunction(Vector2 p) =>
        CityLayout.Lines.Contains(p.X) && CityLayout.Lines.Contains(p.Y);

    private static void Curve(CityKit kit, Bend bend)
    {
        var mid = bend.At((bend.FromDegrees + bend.ToDegrees) / 2);
        var mesh = kit.At(new Vector3(mid.X, 0, mid.Y));
        float r = bend.Radius;
        using (mesh.MadeOf(Surface.Asphalt))
            mesh.ArcStrip(bend.Center, r - CityLayout.HalfRoad, r + CityLayout.HalfRoad, bend.FromDegrees, bend.ToDegrees, RoadY, Asphalt, 32);
        // dashed centre line and edge lines along the bend
        const int Dashes = 12;
        float span = bend.ToDegrees - bend.FromDegrees;
        for (int i = 0; i < Dashes; i++)
        {
            float a = bend.FromDegrees + span * (i + 0.25f) / Dashes;
            mesh.ArcStrip(bend.Center, r - 0.11f, r + 0.11f, a, a + span * 0.5f / Dashes, PaintY, Paint, 2);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            float edge = r + s * (CityLayout.HalfRoad - 0.5f);
            mesh.ArcStrip(bend.Center, edge - 0.09f, edge + 0.09f, bend.FromDegrees, bend.ToDegrees, PaintY, Paint, 32);
        }
    }

    // ---- pavements ---------------------------------------------------------------------------

    private static void Kerb(CityKit kit, Vector2 from, Vector2 to)
    {
        // the lay-bys take their bays out of the pavement, each piece with its own kerb
        foreach (var (min, max) in ParkingBays.Pavement(Vector2.Min(from, to), Vector2.Max(from, to)))
        {
            var mid = (min + max) / 2;
            var size = max - min;
            if (size.X < 0.01f || size.Y < 0.01f) continue;
            using var kerb = kit.MadeOf(Surface.Kerb);
            kit.At(new Vector3(mid.X, 0, mid.Y)).Box(new Vector3(mid.X, CityLayout.CurbHeight / 2, mid.Y),
                new Vector3(size.X, CityLayout.CurbHeight, size.Y), Pavement, top: PavementTop);
            KerbVolumes(kit, min, max);
        }
    }

    /// <summary>How far either side of a driveway the kerb is dropped, metres along the pavement.</summary>
    private const float DroppedKerb = 5f;

    /// <summary>
    /// The volumes that tell a bus it rides up onto the pavement, along the strip from <paramref name="min"/>
    /// to <paramref name="max"/>, broken where a driveway crosses it (a dropped kerb).
    /// </summary>
    private static void KerbVolumes(CityKit kit, Vector2 min, Vector2 max)
    {
        bool alongX = max.X - min.X >= max.Y - min.Y;
        float start = alongX ? min.X : min.Y, end = alongX ? max.X : max.Y;
        var gaps = new List<(float From, float To)>();
        foreach (var drive in CityLayout.Driveways)
            for (int i = 0; i + 1 < drive.Points.Length; i++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                for (float t = 0; t <= 1; t += 0.01f)
                {
                    var p = Vector2.Lerp(drive.Points[i], drive.Points[i + 1], t);
                    if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
                    float along = alongX ? p.X : p.Y;
                    lo = MathF.Min(lo, along);
                    hi = MathF.Max(hi, along);
                }
                if (lo <= hi) gaps.Add((lo - DroppedKerb, hi + DroppedKerb));
            }
        gaps.Sort();
        float at = start;
        foreach (var (gapFrom, gapTo) in gaps)
        {
            KerbVolume(kit, alongX, min, max, at, MathF.Min(gapFrom, end));
            at = MathF.Max(at, gapTo);
        }
        KerbVolume(kit, alongX, min, max, at, end);
    }

    private static void KerbVolume(CityKit kit, bool alongX, Vector2 min, Vector2 max, float from, float to)
    {
        if (to - from < 0.5f) return;
        var lo = alongX ? new Vector2(from, min.Y) : new Vector2(min.X, from);
        var hi = alongX ? new Vector2(to, max.Y) : new Vector2(max.X, to);
        var node = kit.Root.AddChild("Kerb", Platform.Vehicle.VehicleDrive.KerbTag);
        var mid = (lo + hi) / 2;
        node.LocalPosition = new Vector3(mid.X, CityLayout.CurbHeight / 2, mid.Y);
        node.Add(new BoxShape { IsTrigger = true, Size = new Vector3(hi.X - lo.X, CityLayout.CurbHeight, hi.Y - lo.Y) });
    }

    /// <summary>The pavement round a block: a frame between the road's edge and the block's own ground.</summary>
    private static void BlockPavement(CityKit kit, int column, int row)
    {
        var o = CityLayout.BlockOrigin(column, row);
        float a = CityLayout.HalfRoad, b = CityLayout.LotInset, p = CityLayout.Pitch;
        float inner = CityLayout.Extent - CityLayout.RingCornerRadius;
        bool corner = CityLayout.CornerOf(column, row, out var outward);

        // a corner block's strips along the ring stop where the ring bends
        float zFrom = o.Y + a, zTo = o.Y + p - a, xFrom = o.X + b, xTo = o.X + p - b;
        if (corner && outward.Y < 0) zFrom = -inner;
        if (corner && outward.Y > 0) zTo = inner;
        float sxFrom = xFrom, sxTo = xTo;
        if (corner && outward.X < 0) sxFrom = -inner;
        if (corner && outward.X > 0) sxTo = inner;

        bool westOuter = corner && outward.X < 0, eastOuter = corner && outward.X > 0;
        bool southOuter = corner && outward.Y < 0, northOuter = corner && outward.Y > 0;
        Kerb(kit, new Vector2(o.X + a, westOuter ? zFrom : o.Y + a), new Vector2(o.X + b, westOuter ? zTo : o.Y + p - a));
        Kerb(kit, new Vector2(o.X + p - b, eastOuter ? zFrom : o.Y + a), new Vector2(o.X + p - a, eastOuter ? zTo : o.Y + p - a));
        Kerb(kit, new Vector2(southOuter ? sxFrom : xFrom, o.Y + a), new Vector2(southOuter ? sxTo : xTo, o.Y + b));
        Kerb(kit, new Vector2(northOuter ? sxFrom : xFrom, o.Y + p - b), new Vector2(northOuter ? sxTo : xTo, o.Y + p - a));
        if (!corner) return;
        var bend = CityLayout.Bends().First(bd => MathF.Sign(bd.Center.X) == outward.X && MathF.Sign(bd.Center.Y) == outward.Y);
        var mesh = kit.At(new Vector3(bend.Center.X, 0, bend.Center.Y));
        float r = bend.Radius - CityLayout.HalfRoad;
        using var kerb = mesh.MadeOf(Surface.Kerb);
        mesh.ArcStrip(bend.Center, r - CityLayout.SidewalkWidth, r, bend.FromDegrees, bend.ToDegrees, CityLayout.CurbHeight, PavementTop, 24);
    }

    /// <summary>The pavement along the outside of the ring road.</summary>
    private static void OuterPavement(CityKit kit)
    {
        float e = CityLayout.Extent, a = CityLayout.HalfRoad, b = CityLayout.LotInset;
        float inner = e - CityLayout.RingCornerRadius;
        Kerb(kit, new Vector2(-inner, e + a), new Vector2(inner, e + b));
        Kerb(kit, new Vector2(-inner, -e - b), new Vector2(inner, -e - a));
        Kerb(kit, new Vector2(e + a, -inner), new Vector2(e + b, inner));
        Kerb(kit, new Vector2(-e - b, -inner), new Vector2(-e - a, inner));
        foreach (var bend in CityLayout.Bends())
        {
            var mesh = kit.At(new Vector3(bend.Center.X, 0, bend.Center.Y));
            float r = bend.Radius + CityLayout.HalfRoad;
            using var kerb = mesh.MadeOf(Surface.Kerb);
            mesh.ArcStrip(bend.Center, r, r + CityLayout.SidewalkWidth, bend.FromDegrees, bend.ToDegrees, CityLayout.CurbHeight, PavementTop, 24);
        }
    }

    /// <summary>Asphalt across the pavement where a driveway leaves the street.</summary>
    private static void DrivewayCrossing(CityKit kit, Driveway drive)
    {
        var pts = drive.Points;
        using var asphalt = kit.MadeOf(Surface.Asphalt);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var mid = (pts[i] + pts[i + 1]) / 2;
            kit.At(new Vector3(mid.X, 0, mid.Y)).Line(pts[i], pts[i + 1], 8f, CityLayout.CurbHeight + 0.02f, Asphalt);
        }
    }

    // ---- street lights -----------------------------------------------------------------------

    private static void StreetLights(CityKit kit)
    {
        foreach (var street in CityLayout.Streets())
        {
            var dir = Vector2.Normalize(street.B - street.A);
            float length = Vector2.Distance(street.A, street.B);
            for (float s = JunctionClearance; s <= length - JunctionClearance; s += 34f)
                foreach (float sideSign in new[] { -1f, 1f })
                {
                    var at = street.A + dir * s + RoadGraph.Right(dir) * sideSign * (CityLayout.HalfRoad + 1.0f);
                    if (NearDrivewayOrSpot(at)) continue;
                    StreetLight(kit, new Vector3(at.X, CityLayout.CurbHeight, at.Y), RoadGraph.Right(dir) * -sideSign);
                }
        }
    }

    private static bool NearDrivewayOrSpot(Vector2 at)
    {
        foreach (var drive in CityLayout.Driveways)
            if (Vector2.Distance(drive.Points[0], at) < 12 || Vector2.Distance(drive.Points[^1], at) < 12) return true;
        foreach (var spot in CitySpots.All)
        {
            var s = new Vector2(spot.Stop.Position.X, spot.Stop.Position.Z);
            if (Vector2.Distance(s, at) < 16) return true;
        }
        return false;
    }

    /// <summary>A pole with an arm reaching over the road (toward <paramref name="toRoad"/>) and a lamp.</summary>
    public static void StreetLight(CityKit kit, Vector3 foot, Vector2 toRoad)
    {
        var dark = Color.Rgb(70, 74, 80);
        var reach = new Vector3(toRoad.X, 0, toRoad.Y);
        float yaw = Euler.YawOf(toRoad);
        kit.Prop(foot, mesh =>
        {
            mesh.Cylinder(foot + new Vector3(0, 3.6f, 0), 0.12f, 7.2f, dark, 8);
            mesh.Box(foot + new Vector3(0, 7.1f, 0) + reach * 0.9f, new Vector3(0.12f, 0.12f, 1.8f), dark, yaw);
            using (mesh.MadeOf(Surface.Lamp))
                mesh.Box(foot + new Vector3(0, 6.95f, 0) + reach * 1.7f, new Vector3(0.5f, 0.18f, 0.9f), Color.Rgb(255, 244, 190), yaw);
        });
        kit.Blob(foot, 0.6f, 0.35f);
        kit.CastBox(foot + new Vector3(0, 3.6f, 0), new Vector3(0.24f, 7.2f, 0.24f));
        kit.CastBox(foot + new Vector3(0, 7.05f, 0) + reach * 1.2f, new Vector3(0.3f, 0.2f, 2.6f), yaw);
        kit.Blob(foot + reach * 1.7f, 0.55f, 0.18f);
        kit.Glow(new Vector3(foot.X, 0.02f, foot.Z) + reach * 1.7f, 6.5f);
        kit.Solid(foot + new Vector3(0, 1.5f, 0), new Vector3(0.35f, 3f, 0.35f), name: "Lamp post");
    }
}
