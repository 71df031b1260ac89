using System.Globalization;
using System.Numerics;
using SchoolBus.Scenes.Bus;
using SchoolBus.Score;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The limit signs: where a street enters a school zone, its limit on the driver's right; where it
/// leaves, the city's limit again. Only drawn: a sign is no post to crash into.
/// </summary>
public static class SpeedSigns
{
    private static readonly Color Ring = Color.Rgb(210, 30, 30), Face = Color.Rgb(245, 245, 240), Ink = Color.Rgb(20, 20, 20), Pole = Color.Rgb(120, 125, 130);

    /// <summary>From the road's centre line to the sign, across the pavement's kerb side.</summary>
    private const float Aside = CityLayout.HalfRoad + 1.6f;

    public static int Build(CityKit kit, SpeedZones limits)
    {
        int signs = 0;
        var directions = new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };
        foreach (var zone in limits.Zones)
            foreach (var corner in Corners(zone))
                foreach (var outward in directions)
                {
                    var edge = corner + outward * CitySpeedZones.Reach;
                    var beyond = edge + outward * 2;
                    // only along streets that leave the zone, and not into a neighbouring zone
                    if (zone.Holds(beyond) || MathF.Abs(beyond.X) > CityLayout.Extent || MathF.Abs(beyond.Y) > CityLayout.Extent) continue;
                    if (!OnStreet(corner, outward) || limits.LimitAt(beyond) < limits.CityLimitKmh) continue;
                    // coming in: faces the driver arriving from outside; going out: faces the one leaving
                    Sign(kit, beyond + Right(-outward) * Aside, outward, zone.LimitKmh);
                    Sign(kit, edge - outward * 2 + Right(outward) * Aside, -outward, limits.CityLimitKmh);
                    signs += 2;
                }
        return signs;
    }

    private static Vector2[] Corners(SpeedZone zone)
    {
        var min = zone.Min + new Vector2(CitySpeedZones.Reach);
        var max = zone.Max - new Vector2(CitySpeedZones.Reach);
        return [min, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y), max];
    }

    /// <summary>Whether a street runs on from the junction at <paramref name="corner"/> that way.</summary>
    private static bool OnStreet(Vector2 corner, Vector2 outward)
    {
        var next = corner + outward * CityLayout.Pitch;
        return MathF.Abs(next.X) <= CityLayout.Extent && MathF.Abs(next.Y) <= CityLayout.Extent;
    }

    /// <summary>The right-hand side of a driver heading <paramref name="heading"/> (x east, y north).</summary>
    private static Vector2 Right(Vector2 heading) => new(heading.Y, -heading.X);

    private static void Sign(CityKit kit, Vector2 at, Vector2 facing, float kmh)
    {
        var foot = new Vector3(at.X, CityLayout.CurbHeight, at.Y);
        var normal = new Vector3(facing.X, 0, facing.Y);
        var across = new Vector3(-facing.Y, 0, facing.X);
        float yaw = Euler.YawOf(facing);
        var mesh = kit.At(foot);
        mesh.Box(foot + new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), Pole);
        var board = foot + new Vector3(0, 2.6f, 0);
        mesh.Box(board, new Vector3(1.0f, 1.0f, 0.06f), Ring, yaw);
        mesh.Box(board + normal * 0.02f, new Vector3(0.76f, 0.76f, 0.06f), Face, yaw);
        BlockLetters.Paint(mesh, ((int)kmh).ToString(CultureInfo.InvariantCulture), board + normal * 0.06f, across, normal, 0.085f, Ink);
    }
}
