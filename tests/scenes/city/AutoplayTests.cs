using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Scenes.City;

public class AutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_autopilot_plays_each_level_from_its_start_to_its_win_inside_the_countdown(int level)
    {
        // ten frames a second, five physics steps each: the same game, in fewer frames
        var city = CityWorld.Open(level, fps: 10, autoplay: true, traffic: TrafficDensity.Normal);
        float countdown = LevelTable.Find(level)!.StartTime;
        int busiest = 0;
        city.World.RunUntil(() =>
        {
            busiest = Math.Max(busiest, city.Traffic.Fleet.ActiveCount);
            return city.Events("GP_Success").Any();
        }, countdown + 30);

        Assert.Equal(new[] { level.ToString() }, city.Events("GP_Success"));
        Assert.True(city.Manager.TimeLeft > 0, $"level {level} took longer than its countdown");
        Assert.False(city.Manager.failpanel!.Active);
        Assert.Equal(level + 1, city.World.Prefs.GetInt(LevelManage.UnlockLevelsKey));
        city.World.Frames(2);
        Assert.Single(city.World.Log.Infos, l => l.StartsWith($"level {level} finished in "));
        Assert.Empty(city.World.Log.Errors);
        Assert.True(busiest >= CarKinds.CarsFor(TrafficDensity.Normal) / 2, "the level should have been played among the city's traffic");
    }
}
