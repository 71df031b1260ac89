using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Promo;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes;

/// <summary>The menu road through the real screens, pressing their buttons by name as a player would.</summary>
public class MenuScenesTests
{
    private static TestWorld App()
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        if (!world.Engine.Scenes.IsRegistered(GameScenes.City)) world.Register(GameScenes.City, s => s.AddRoot("City"));
        world.Load(world.Engine.Scenes.SceneList[0]);
        world.Frames(1);
        return world;
    }

    private static void Tap(TestWorld world, string name)
    {
        var node = world.Current.FindActive(name) ?? throw new Xunit.Sdk.XunitException($"no active '{name}' in {world.Current.Name}");
        node.Require<TapButton>().Press();
        world.Frames(1);
    }

    [Fact]
    public void The_app_opens_on_the_main_menu_with_its_music_playing()
    {
        var world = App();
        Assert.Equal(GameScenes.MainMenu, world.Current.Name);
        Assert.True(world.Current.FindActive("MainCam")!.Require<AudioEmitter>() is { IsLive: true, Loop: not null });
    }

    [Fact]
    public void Play_then_level_three_then_play_starts_level_three_after_ten_seconds()
    {
        var world = App();
        Tap(world, "Play");
        world.Seconds(1);
        Assert.Equal(GameScenes.LevelSelection, world.Current.Name);
        Assert.Equal(1, world.Prefs.GetInt("UnlockLevels"));

        world.Prefs.SetInt("UnlockLevels", 3);
        world.Load(GameScenes.LevelSelection);
        world.Frames(1);
        Tap(world, "Level3");
        Assert.Equal("Level3", world.Current.FindActive("Chosen")!.Parent!.Name);
        Tap(world, "Play");
        Assert.Equal(3, world.Prefs.GetInt("LevelNo"));
        Assert.NotNull(world.Current.FindActive("Loading"));

        world.Seconds(9.9);
        Assert.Equal(GameScenes.LevelSelection, world.Current.Name);
        world.Seconds(0.2);
        Assert.Equal(GameScenes.City, world.Current.Name);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_locked_level_changes_nothing_and_back_returns_to_the_menu_after_two_seconds()
    {
        var world = App();
        world.Load(GameScenes.LevelSelection);
        world.Frames(1);
        Tap(world, "Level2");
        Assert.Null(world.Current.FindActive("Play"));
        Assert.Empty(world.Analytics.Events);

        Tap(world, "Back");
        world.Seconds(1.8);
        Assert.Equal(GameScenes.LevelSelection, world.Current.Name);
        world.Seconds(0.2);
        Assert.Equal(GameScenes.MainMenu, world.Current.Name);
    }

    [Theory]
    [InlineData("ExitNo")]
    [InlineData("Close")]
    public void Declining_the_exit_dialog_leaves_a_menu_the_player_can_use(string answer)
    {
        var world = App();
        Tap(world, "ExitButton");
        Tap(world, "ExitPanelYes");
        world.Seconds(1);
        Tap(world, answer);
        world.Seconds(1);
        Assert.NotNull(world.Current.FindActive("Play"));
        Assert.Null(world.Current.FindActive("Exit"));
        Assert.Null(world.Current.FindActive("Rate_us"));
        Assert.True(world.Current.FindActive("MainCam")!.Require<AudioEmitter>().Enabled);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Both_rate_buttons_open_the_rate_link_from_the_settings_file()
    {
        var world = new TestWorld();
        var files = world.Services.Files;
        files.Write(Path.Combine(files.Root, StoreLinks.FileName), System.Text.Encoding.UTF8.GetBytes("""{ "rate": "https://example.com/rate" }"""), int.MaxValue);
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Load(GameScenes.MainMenu);
        world.Frames(1);

        Tap(world, "Rate");
        Tap(world, "ExitButton");
        Tap(world, "ExitPanelYes");
        world.Seconds(1);
        Tap(world, "ExitRate");

        Assert.Equal(new[] { "https://example.com/rate", "https://example.com/rate" }, world.Links.Opened);
    }

    [Fact]
    public void The_promotion_icon_has_its_corner_to_itself()
    {
        var world = App();
        foreach (var scene in new[] { GameScenes.MainMenu, GameScenes.LevelSelection })
        {
            world.Load(scene);
            world.Frames(1);
            var corner = SchoolBus.Scenes.Menus.MenuLook.PromoCorner;
            var icon = world.Current.FindScript<MiniADdIcon_script>()!.Node;
            var frame = UiLayout.BoxOf(icon.Parent!);
            Assert.Equal(frame, frame.Intersect(corner));
            // the settings panel is drawn opaque over the icon while it is open, so its tabs may sit there
            var clashes = world.Current.AllParts<TapButton>()
                .Where(b => !b.Node.Path.StartsWith(icon.Parent!.Path + "/", StringComparison.Ordinal))
                .Where(b => !b.Node.Path.StartsWith("Canvas/Settings/", StringComparison.Ordinal))
                .Select(b => UiLayout.BoxOf(b.Node))
                .Where(b => b.X < corner.X + corner.Width && corner.X < b.X + b.Width && b.Y < corner.Y + corner.Height && corner.Y < b.Y + b.Height);
            Assert.Empty(clashes);
        }
    }
}
