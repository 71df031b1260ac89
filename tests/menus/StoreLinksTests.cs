using System.Text;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;

namespace SchoolBus.Tests.Menus;

public class StoreLinksTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    private static MemoryDataFolder FolderWith(string json)
    {
        var files = new MemoryDataFolder();
        files.Write(Path.Combine(files.Root, StoreLinks.FileName), Encoding.UTF8.GetBytes(json), int.MaxValue);
        return files;
    }

    [Fact]
    public void The_file_overrides_the_defaults_and_the_environment_overrides_the_file()
    {
        var files = FolderWith("""{ "rate": "https://example.com/rate", "olderRate": "https://example.com/old" }""");
        var links = StoreLinks.Load(files, new MemoryLog(), v => v == "SCHOOLBUS_OLDER_RATE_LINK" ? "https://example.org/env" : null);
        Assert.Equal(StoreLinks.Defaults with { Rate = "https://example.com/rate", OlderRate = "https://example.org/env" }, links);
    }

    [Theory]
    [InlineData("{ \"rate\": ")]
    [InlineData("[\"https://example.com\"]")]
    [InlineData("{ \"rate\": 5 }")]
    public void A_corrupt_file_is_logged_and_the_defaults_are_used(string json)
    {
        var log = new MemoryLog();
        Assert.Equal(StoreLinks.Defaults, StoreLinks.Load(FolderWith(json), log, NoEnvironment));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ") && l.Contains(StoreLinks.FileName));
    }

    [Fact]
    public void One_bad_value_falls_back_alone_and_the_file_is_judged_once_a_run()
    {
        MainMenuScript? menu = null;
        var world = new TestWorld(s => menu = s.AddRoot("Menu").Add(new MainMenuScript()));
        string path = Path.Combine(world.Services.Files.Root, StoreLinks.FileName);
        world.Services.Files.Write(path, """{ "rate": 5, "moreGames": "https://example.com/more" }"""u8, int.MaxValue);

        for (int press = 0; press < 3; press++)
        {
            menu!.Rateus1();
            menu.More1();
            // a change during the run waits for the next start
            world.Services.Files.Write(path, """{ "moreGames": "https://example.com/changed" }"""u8, int.MaxValue);
        }

        Assert.Equal(Enumerable.Repeat(new[] { StoreLinks.Defaults.Rate, "https://example.com/more" }, 3).SelectMany(p => p), world.Links.Opened);
        var said = Assert.Single(world.Log.Lines);
        Assert.Contains("'rate'", said);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("")]
    public void A_link_that_is_not_a_web_link_is_logged_and_not_opened_and_the_menu_goes_on(string link)
    {
        MainMenuScript? menu = null;
        var world = new TestWorld(s => menu = s.AddRoot("Menu").Add(new MainMenuScript()));
        world.Services.Files.Write(Path.Combine(world.Services.Files.Root, StoreLinks.FileName),
            Encoding.UTF8.GetBytes($$"""{ "rate": "{{link}}" }"""), int.MaxValue);

        menu!.Rateus1();
        menu.More1();

        Assert.Equal(new[] { StoreLinks.Defaults.MoreGames }, world.Links.Opened);
        Assert.Single(world.Log.Lines, l => l.StartsWith("warning: ") && l.Contains("rate link"));
        Assert.Equal(new[] { "Rate ", "More " }, world.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void Rate_and_more_games_buttons_hand_each_press_to_the_house_ads()
    {
        TapButton? rate = null, more = null;
        var world = new TestWorld(s =>
        {
            s.AddRoot("HouseAds").Add(new HouseAds { RateLink = "https://example.com/rate", MoreAppsLink = "https://example.com/dev" });
            var canvas = s.AddRoot("Canvas");
            rate = canvas.AddChild("Rate").Add(new TapButton());
            rate.Node.Add(new RateUS());
            more = canvas.AddChild("More").Add(new TapButton());
            more.Node.Add(new MoreGames());
        });
        world.Frames(1);

        rate!.Press();
        rate.Press();
        more!.Press();

        Assert.Equal(new[] { "https://example.com/rate", "https://example.com/rate", "https://example.com/dev" }, world.Links.Opened);
        Assert.Empty(world.Analytics.Events);
        Assert.Empty(world.Audio.Played);
    }

    [Fact]
    public void Without_house_ads_in_the_scene_the_buttons_do_nothing()
    {
        TapButton? rate = null;
        var world = new TestWorld(s =>
        {
            rate = s.AddRoot("Rate").Add(new TapButton());
            rate.Node.Add(new RateUS());
        });
        world.Frames(1);
        rate!.Press();
        Assert.Empty(world.Links.Opened);
        Assert.Empty(world.Log.Errors);
    }
}
