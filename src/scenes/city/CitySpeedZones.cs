using System.Numerics;
using SchoolBus.Score;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Where the city's limits change: a school zone on the streets round each school block and round the
/// play area, and the junctions of the grid (the ring's rounded corners are bends, not junctions).
/// </summary>
public static class CitySpeedZones
{
    /// <summary>How far past a block's centre-line square its zone reaches: the whole road and its pavement.</summary>
    public const float Reach = CityLayout.HalfRoad + 2;

    public static SpeedZones Build() => new(SpeedZones.CityKmh, Zones());

    public static List<SpeedZone> Zones()
    {
        var zones = new List<SpeedZone>();
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
            {
                var use = CityLayout.UseOf(column, row);
                if (use is not (BlockUse.School or BlockUse.PlayArea)) continue;
                var origin = CityLayout.BlockOrigin(column, row);
                zones.Add(new SpeedZone(use == BlockUse.School ? "School" : "Play area",
                    origin - new Vector2(Reach), origin + new Vector2(CityLayout.Pitch + Reach), SpeedZones.SchoolKmh));
            }
        return zones;
    }

    public static List<Vector2> Junctions()
    {
        var list = new List<Vector2>();
        foreach (float x in CityLayout.Lines)
            foreach (float z in CityLayout.Lines)
                if (MathF.Abs(x) != CityLayout.Extent || MathF.Abs(z) != CityLayout.Extent) list.Add(new Vector2(x, z));
        return list;
    }
}
