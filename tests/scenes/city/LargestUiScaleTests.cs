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
    private static List<string> Overflowing(CityWorld city)
    {
        var screen = UiLayout.ScreenOf(city.Scene);
        var canvases = new List<Node>();
        var nodes = new List<Node>();
        var outside = new List<string>();
        UiLayout.Canvases(city.Scene, canvases);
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
}
