using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>The fade and the stop gauge's panel against the level's pause and result panels, and the gauge's caption.</summary>
public class RouteOverlayTests
{
    private const string Fade = "RouteCanvas/Fadein";
    private const string StopPanel = "RouteCanvas/StopPanel";

    private static int SortOf(Node node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        return root.Require<UiCanvas>().SortOrder;
    }

    /// <summary>Runs until the bus is held at its first route point, with a ceiling.</summary>
    private static void UntilArrived(CityWorld city)
    {
        var body = city.Bus.Require<Body>();
        while (!body.Kinematic)
        {
            Assert.True(city.Time.Game < 120, "the autopilot never reached the first route point");
            city.World.Frames(1);
        }
    }

    [Theory]
    [InlineData("Canvas/Pause_Dialouge_Box")]
    [InlineData("Canvas/failpanel")]
    [InlineData("Canvas/Level_Field")]
    [InlineData("Canvas/everything_panels")]
    [InlineData("Canvas/Level_Complete_Dialogbox")]
    public void The_fade_and_the_stop_panel_draw_under_every_pause_and_result_panel(string panel)
    {
        var city = CityWorld.Open(1);
        Assert.True(SortOf(city.At(Fade)) < SortOf(city.At(panel)), "the fade is drawn under " + panel);
        Assert.True(SortOf(city.At(StopPanel)) < SortOf(city.At(panel)), "the stop panel is drawn under " + panel);
    }

    [Fact]
    public void Paused_just_after_an_arrival_the_fade_clears_and_the_stop_panel_goes_while_game_time_stands()
    {
        var city = CityWorld.Open(1, fps: 25, autoplay: true);
        UntilArrived(city);
        city.World.Seconds(0.3);
        Assert.True(city.At(Fade).Active);
        city.Press("Canvas/PauseButton");
        city.World.Seconds(3);

        Assert.Equal(0f, city.Time.Scale);
        Assert.True(city.At("Canvas/Pause_Dialouge_Box").Active);
        Assert.Equal(0f, city.At(Fade).Require<Picture>().Color.A);
        Assert.False(city.At(StopPanel).ActiveInTree);
    }

    [Theory]
    // level, the route point's tag, what the stop panel says while its gauge runs
    [InlineData(2, "Level2_Stop1", "CHILDREN GETTING ON")]
    [InlineData(2, "Level2_Stop2", "CHILDREN GETTING ON")]
    [InlineData(2, "Level2_Drop", "CHILDREN GETTING OFF")]
    [InlineData(3, "Level3_Drop1", "CHILDREN GETTING OFF")]
    [InlineData(3, "Level3_Drop2", "CHILDREN GETTING OFF")]
    public void The_stop_panel_says_what_the_route_point_is_for_whichever_way_its_gauge_runs(int level, string tag, string caption)
    {
        var city = CityWorld.Open(level, fps: 10, autoplay: true);
        var route = city.Bus.Require<VehicleController>();
        var panel = city.At(StopPanel);
        var label = panel.Find("Caption")!.Require<Label>();
        var said = new HashSet<string>();
        while (city.Events("GP_Success").Count() == 0)
        {
            Assert.True(city.Time.Game < 240, $"level {level} was not won");
            city.World.Frames(1);
            if (panel.ActiveInTree && route.LastEntered?.Tag == tag) said.Add(label.Text);
        }
        Assert.Equal(new[] { caption }, said);
    }
}
