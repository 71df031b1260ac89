using System.Text;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Scenes;
using SchoolBus.Score;

namespace SchoolBus.Tests.Menus;

public class LevelStarsTests
{
    private static (TestWorld World, List<string> Stars) Open(string? scores)
    {
        var world = new TestWorld();
        var files = (MemoryDataFolder)world.Services.Files;
        if (scores != null) files.Files[ScoresFile.FileName] = Encoding.UTF8.GetBytes(scores);
        world.Prefs.SetInt("UnlockLevels", 4);
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Load(GameScenes.LevelSelection);
        var stars = world.Current.FindScript<LevelStars>()!.Stars.Select(l => l.Text).ToList();
        return (world, stars);
    }

    [Fact]
    public void Each_tile_shows_the_stars_its_level_earned_and_a_level_never_won_none()
    {
        var (world, stars) = Open("{ \"levels\": { \"1\": { \"best\": 820, \"stars\": 3 }, \"3\": { \"best\": 90, \"stars\": 1 } } }");
        Assert.Equal(["\u2605\u2605\u2605", "", "\u2605\u2606\u2606", "", "", "", "", ""], stars);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_damaged_scores_file_shows_no_stars_says_so_once_and_leaves_the_progress()
    {
        var (world, stars) = Open("{ \"levels\": [");
        Assert.All(stars, s => Assert.Equal("", s));
        Assert.Single(world.Log.Errors);
        Assert.Equal(4, world.Prefs.GetInt("UnlockLevels"));
    }
}
