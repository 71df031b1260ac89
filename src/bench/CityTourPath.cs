using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Bench;

/// <summary>
/// The benchmark's way through the city: along the lanes from each level's start point to the next, and
/// back to the first, as the autopilot would drive it.
/// </summary>
public static class CityTourPath
{
    public static IReadOnlyList<Vector3> Of(Scene city)
    {
        var manager = city.FindScript<LevelManage>() ?? throw new InvalidOperationException($"'{city.Name}' has no level manager");
        var roads = city.FindScript<Autopilot>()?.Roads ?? throw new InvalidOperationException($"'{city.Name}' has no road graph");
        var starts = manager.Level_start_point;
        if (starts.Count < 2) throw new InvalidOperationException($"'{city.Name}' has too few start points for a tour");
        var path = new List<Vector3>();
        for (int i = 0; i < starts.Count; i++)
        {
            var from = starts[i];
            var to = starts[(i + 1) % starts.Count];
            var leg = roads.Route(from.Position, Euler.FromQuaternion(from.Rotation).Y, to.Position, Euler.FromQuaternion(to.Rotation).Y);
            // each leg starts where the one before ended
            path.AddRange(path.Count == 0 ? leg : leg.Skip(1));
        }
        return path;
    }
}
