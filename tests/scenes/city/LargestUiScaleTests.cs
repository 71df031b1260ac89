using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>At the largest UI scale every screen of the level still fits the window: nothing is drawn past its edges.</summary>
public class LargestUiScaleTests
{
    private static CityWorld Level()
    {
        var city = CityWorld.Open(2, settings: s => s.UiScale = GameSettings.MaxUiScale);
        city.World.Frames(2);
        return city;
    }

    /// <summary>Every picture and text drawn now whose box leaves the screen.</summary>
    private static List<string> Overflowing(CityWorld city) => Overflowing(city.Scene);

    private static List<string> Overflowing(Scene scene)
    {
        var screen = UiLayout.ScreenOf(scene);
        var canvases = new List<Node>();
        var nodes = new List<Node>();
        var outside = new List<string>();
        UiLayout.Canvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.DrawOrder(canvas, nodes);
            foreach (var node in nodes)
            {
                if (node.Get<Picture>() == null && node.Get<Label>() is not { Text.Length: > 0 }) continue;
                if (node.Get<UiRect>() is { Stretch: true }) continue;
                var box = UiLayout.BoxOf(node);
                if (UiLayout.ClipOf(node) is { } clip) box = box.Intersect(clip);
                if (box.Width <= 0 || box.Height <= 0) continue;
                if (box.X < -0.5f || box.Y < -0.5f || box.X + box.Width > screen.Width + 0.5f || box.Y + box.Height > screen.Height + 0.5f)
                    outside.Add($"{node.Path} at {box}");
            }
        }
        return outside;
    }

    [Theory]
    [InlineData("driving")]
    [InlineData("Canvas/Message_box")]
    [InlineData("Canvas/Pause_Dialouge_Box")]
    [InlineData("Canvas/Level_Complete_Dialogbox")]
    [InlineData("Canvas/Level_Field")]
    [InlineData("Canvas/failpanel")]
    [InlineData("Canvas/RewardedVideoDialogue")]
    [InlineData("MapCanvas/FullMap/Face")]
    public void Each_screen_of_the_level_fits_at_150_percent(string shown)
    {
        var city = Level();
        city.At("Canvas/Message_box").Hide();
        if (shown != "driving") city.At(shown).Show();
        city.World.Frames(1);
        Assert.Empty(Overflowing(city));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_settings_page_fits_at_150_percent(int page)
    {
        var city = Level();
        city.At("Canvas/Message_box").Hide();
        var screen = city.At("Canvas/Settings").Require<SchoolBus.Menus.SettingsScreen>();
        screen.Open();
        screen.ShowPage(page);
        city.World.Frames(1);
        Assert.Empty(Overflowing(city));
    }

    private static TestWorld Menus(string scene, float scale)
    {
        var world = new TestWorld();
        world.Engine.Settings.UiScale = scale;
        SchoolBus.Scenes.GameScenes.RegisterAll(world.Engine.Scenes);
        world.Load(scene);
        world.Frames(2);
        return world;
    }

    /// <summary>Pairs of buttons on top of each other, and texts drawn smaller than at 100 %.</summary>
    private static List<string> Crowded(Scene scene)
    {
        var canvases = new List<Node>();
        var nodes = new List<Node>();
        var buttons = new List<Node>();
        var faults = new List<string>();
        UiLayout.Canvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.DrawOrder(canvas, nodes);
            foreach (var node in nodes)
            {
                if (node.Get<TapButton>() != null) buttons.Add(node);
                if (node.Get<Label>() is { Text.Length: > 0 } && UiLayout.ScaleOf(node) < 0.999f) faults.Add($"{node.Path} drawn at {UiLayout.ScaleOf(node):P0}");
            }
        }
        for (int a = 0; a < buttons.Count; a++)
            for (int b = a + 1; b < buttons.Count; b++)
                if (buttons[a].Parent == buttons[b].Parent && UiLayout.BoxOf(buttons[a]).Intersect(UiLayout.BoxOf(buttons[b])) is { Width: > 0, Height: > 0 })
                    faults.Add($"{buttons[a].Path} on {buttons[b].Path}");
        return faults;
    }

    [Theory]
    [InlineData("Main_Menu", "", 1f)]
    [InlineData("Main_Menu", "", 1.25f)]
    [InlineData("Main_Menu", "", 1.5f)]
    [InlineData("Main_Menu", "Exit", 1.5f)]
    [InlineData("Main_Menu", "Rate_us", 1.5f)]
    [InlineData("LevelSelection_sir", "", 1f)]
    [InlineData("LevelSelection_sir", "", 1.5f)]
    [InlineData("LevelSelection_sir", "Loading", 1.5f)]
    [InlineData("LevelSelection_sir", "NoVideo", 1.5f)]
    public void The_menus_fit_with_no_button_on_another_and_no_text_below_its_size(string sceneName, string shown, float scale)
    {
        var world = Menus(sceneName, scale);
        if (shown.Length > 0)
        {
            world.Current.FindPath("Canvas/" + shown)!.Show();
            world.Frames(1);
        }
        Assert.Empty(Overflowing(world.Current));
        Assert.Empty(Crowded(world.Current));
    }

    [Fact]
    public void The_main_menus_buttons_stand_in_a_column_at_100_percent_and_under_the_title_at_150()
    {
        foreach (var (scale, wide) in new[] { (1f, false), (1.5f, true) })
        {
            var world = Menus("Main_Menu", scale);
            var reflow = world.Current.FindScript<SchoolBus.Menus.ButtonReflow>()!;
            Assert.Equal(wide, reflow.Wide);
            var title = UiLayout.BoxOf(world.Current.FindActive("Subtitle")!);
            var play = UiLayout.BoxOf(world.Current.FindActive("Play")!);
            Assert.True(play.Y >= title.Y + title.Height || play.X >= title.X + title.Width, $"at {scale:P0} play {play} lies on the title {title}");
            // the buttons and the title grow with the scale, not only stay clear of each other
            Assert.Equal(scale, UiLayout.ScaleOf(world.Current.FindActive("Play")!), 2);
            Assert.Equal(scale, UiLayout.ScaleOf(world.Current.FindActive("Subtitle")!), 2);
        }
    }
}
