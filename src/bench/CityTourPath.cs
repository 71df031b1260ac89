using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Bench;

/// <summary>The benchmark's way through the city: from each level's start point to the next, and back to the first.</summary>
public static class CityTourPath
{
    public static IReadOnlyList<Vector3> Of(Scene city)
    {
        var manager = city.FindScript<LevelManage>() ?? throw new InvalidOperationException($"'{city.Name}' has no level manager");
        var points = manager.Level_start_point.Select(n => n.Position).ToList();
        if (points.Count < 2) throw new InvalidOperationException($"'{city.Name}' has too few start points for a tour");
        return points;
    }
}
