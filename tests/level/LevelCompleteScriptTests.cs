using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Level;

public class LevelCompleteScriptTests
{
    [Theory]
    [InlineData(4, 4, true, 5)]
    [InlineData(3, 5, false, 5)]
    [InlineData(2, 3, true, 3)]
    [InlineData(7, 7, true, 8)]
    [InlineData(8, 8, false, 9)]
    [InlineData(10, 10, false, 10)]
    [InlineData(1, 2, false, 2)]
    public void Asks_for_a_rating_and_unlocks_only_from_the_last_unlocked_level(int played, int stored, bool rateShown, int storedAfter)
    {
        Node? panel = null, rate = null;
        var world = new TestWorld(s =>
        {
            var ui = s.AddRoot("Canvas");
            rate = ui.AddChild("RateUs");
            rate.Hide();
            panel = ui.AddChild("LevelComplete");
            panel.Hide();
            panel.Add(new LevelCompleteScript { RateUsDialig = rate });
        });
        world.Prefs.SetInt("LevelNo", played);
        world.Prefs.SetInt("UnlockLevels", stored);

        panel!.Show();
        Assert.Equal(rateShown, rate!.Active);
        Assert.Equal(storedAfter, world.Prefs.GetInt("UnlockLevels"));

        // Only the first showing counts.
        rate.Hide();
        world.Prefs.SetInt("UnlockLevels", played);
        panel.Hide();
        panel.Show();
        Assert.False(rate.Active);
        Assert.Equal(played, world.Prefs.GetInt("UnlockLevels"));
    }
}
