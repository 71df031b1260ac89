using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Score;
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

        // it drives by the rules, and that earns two stars: the thresholds are fair
        var score = city.Bus.Require<DrivingScore>();
        Assert.Equal("won", score.state);
        Assert.True(score.stars >= 2, $"level {level}: {score.score} points, {score.stars} star(s)");
        var broken = ScoreRules.Rows.Where(r => r.Points < 0 && score.Card.Count(r.Rule) > 0).Select(r => r.Name);
        Assert.Empty(broken);
        Assert.Equal(new LevelBest(score.score, score.stars), ScoresFile.Load(city.World.Services.Files, new MemoryLog()).Of(level));
    }
}
