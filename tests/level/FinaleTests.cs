using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class FinaleTests
{
    [Theory]
    // level won, levels unlocked before, whether the finale opens
    [InlineData(8, 8, true)]
    [InlineData(8, 9, false)]
    [InlineData(4, 4, false)]
    public void Only_the_first_win_of_the_last_level_opens_the_finale_over_the_completion_panel(int level, int unlocked, bool opens)
    {
        var city = CityWorld.Open(level, unlocked);
        city.World.Seconds(12);
        city.Manager.onComplete();
        city.World.Frames(1);

        var finale = city.At("Canvas/Finale");
        Assert.Equal(opens, finale.Active);
        Assert.True(city.Manager.everything_panels!.Active);
        Assert.InRange(city.World.Prefs.GetInt(Finale.TimeKey(level)), 11, 13);
        if (!opens) return;
        Assert.Contains("LEVEL 8   \u2713   0:12", city.At("Canvas/Finale/Body/Times").Require<Label>().Text);

        city.Press("Canvas/Finale/Body/Continue");
        Assert.False(finale.Active);
        Assert.True(city.Manager.everything_panels.Active);
    }

    [Fact]
    public void A_level_keeps_its_best_time_and_one_never_timed_shows_a_dash()
    {
        var city = CityWorld.Open(3);
        city.World.Prefs.SetInt(Finale.TimeKey(3), 9);
        city.World.Seconds(20);
        city.Manager.onComplete();
        city.World.Frames(1);
        Assert.Equal(9, city.World.Prefs.GetInt(Finale.TimeKey(3)));

        city.World.Prefs.SetInt(Finale.TimeKey(1), 83);
        var lines = Finale.Summary(city.World.Prefs, city.World.Engine.Texts).Split('\n');
        Assert.Equal(LevelTable.Count, lines.Length);
        Assert.Equal("LEVEL 1   \u2713   1:23", lines[0]);
        Assert.Equal("LEVEL 2   \u2713   \u2014", lines[1]);
    }
}
