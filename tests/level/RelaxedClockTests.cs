using SchoolBus.Level;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class RelaxedClockTests
{
    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(1, true, 1.5f)]
    [InlineData(5, true, 1.5f)]
    [InlineData(8, true, 1.5f)]
    [InlineData(8, false, 1f)]
    public void The_relaxed_clock_gives_a_level_half_as_long_again(int levelNo, bool relaxed, float times)
    {
        var city = CityWorld.Open(levelNo, settings: s => s.RelaxedClock = relaxed);
        Assert.Equal(LevelTable.Find(levelNo)!.StartTime * times, city.Manager.TimeLeft, 3);
    }
}
