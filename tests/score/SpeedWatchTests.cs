using System.Numerics;
using SchoolBus.Score;

namespace SchoolBus.Tests.Score;

public class SpeedWatchTests
{
    /// <summary>Speeds (km/h) held for a second each against a 50 limit; gives how many spells counted.</summary>
    private static int Drive(params float[] speeds)
    {
        var watch = new SpeedWatch();
        int count = 0;
        foreach (float kmh in speeds)
            for (int i = 0; i < 50; i++)
                if (watch.Step(kmh, 50, 0.02f) != null) count++;
        return count;
    }

    public static TheoryData<float[], int> Spells => new()
    {
        { [48, 50, 52.5f, 50], 0 }, // at the limit as a dial reads it
        { [48, 54, 54, 54, 54], 1 }, // one long spell counts once
        { [54, 49, 49, 49, 49, 49, 54], 2 }, // back under, then over again after the cool-down
        { [54, 49, 54], 1 }, // over again at once: still the same spell of speeding
        { [54, 52, 54, 54, 54, 54, 54, 54], 1 }, // easing off but never under the limit ends nothing
    };

    [Theory]
    [MemberData(nameof(Spells))]
    public void A_spell_over_the_limit_counts_once(float[] speeds, int expected) => Assert.Equal(expected, Drive(speeds));

    [Theory]
    [InlineData(50f, 50f, 50f)] // across the city, away from schools
    [InlineData(-50f, -50f, 30f)] // beside the first school's block
    [InlineData(-94f, -50f, 30f)] // on the street along it
    [InlineData(-150f, -50f, 50f)] // a block further on
    public void The_limit_is_the_lowest_of_the_zones_the_bus_is_in(float x, float z, float expected)
    {
        var zones = new SpeedZones(SpeedZones.CityKmh, [new SpeedZone("School", new Vector2(-108, -108), new Vector2(8, 8), SpeedZones.SchoolKmh)]);
        Assert.Equal(expected, zones.LimitAt(new Vector2(x, z)));
    }
}
