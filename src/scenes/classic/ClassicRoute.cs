using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes.City;

namespace SchoolBus.Scenes.Classic;

/// <summary>Where the older level starts and ends for each of its ten level numbers: a short drive ahead.</summary>
public static class ClassicRoute
{
    /// <summary>The straight-line distance the drive aims at, in metres.</summary>
    public const float Reach = 150f;
    public const float Nearest = 90f, Farthest = 260f;

    /// <summary>Levels 1 to 8 start where the city's levels do; 9 and 10 reuse the first starts with another goal.</summary>
    public static (Pose Start, RouteSpot Goal) For(int levelNo)
    {
        int n = Math.Clamp(levelNo, 1, 10) - 1;
        var start = CitySpots.LevelStarts[n % CitySpots.LevelStarts.Length];
        // Best a spot in front, facing the same way, so the bus arrives in its own lane; the finish
        // compass shows the way to any other.
        var candidates = CitySpots.All
            .Where(s => Within(start, s))
            .OrderBy(s => InLine(start, s) ? 0 : 1)
            .ThenBy(s => MathF.Abs(Vector3.Distance(s.Stop.Position, start.Position) - Reach))
            .ToList();
        return (start, candidates[Math.Min(n / CitySpots.LevelStarts.Length, candidates.Count - 1)]);
    }

    private static bool InLine(Pose start, RouteSpot spot) =>
        Vector3.Dot(Vector3.Normalize(spot.Stop.Position - start.Position), start.Forward) > 0.5f
        && Vector3.Dot(spot.Stop.Forward, start.Forward) > 0.9f;

    private static bool Within(Pose start, RouteSpot spot)
    {
        float d = Vector3.Distance(spot.Stop.Position, start.Position);
        return d is >= Nearest and <= Farthest;
    }
}
