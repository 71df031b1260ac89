using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class MirrorSetTests
{
    [Theory]
    [InlineData(true, CameraView.Chase, true, false)]
    [InlineData(true, CameraView.Driver, true, true)]
    [InlineData(true, CameraView.Top, false, false)]
    [InlineData(false, CameraView.Driver, false, false)]
    public void The_mirrors_show_by_the_setting_and_the_view_and_the_rear_view_only_from_the_drivers_seat(bool on, CameraView view, bool sides, bool rear)
    {
        var city = CityWorld.Open(1, settings: s =>
        {
            s.Mirrors = on;
            s.CameraView = view;
        });
        city.World.Frames(2);
        Assert.Equal(sides, city.At("RouteCanvas/Mirrors/LeftMirror").ActiveSelf);
        Assert.Equal(sides, city.At("RouteCanvas/Mirrors/RightMirror").ActiveSelf);
        Assert.Equal(rear, city.At("RouteCanvas/Mirrors/RearView").ActiveSelf);
    }

    [Fact]
    public void A_bus_held_at_a_stop_shows_no_mirrors()
    {
        var city = CityWorld.Open(1);
        city.World.Frames(2);
        city.Bus.Require<Body>().Kinematic = true;
        city.World.Frames(1);
        Assert.False(city.At("RouteCanvas/Mirrors/LeftMirror").ActiveSelf);
    }

    private static readonly string[] Mirrors = ["LeftMirror", "RightMirror", "RearView"];

    /// <summary>What a shown mirror is drawn over: every other picture or text on the screen.</summary>
    private static List<string> Covered(CityWorld city)
    {
        var canvases = new List<Node>();
        var nodes = new List<Node>();
        var hits = new List<string>();
        UiLayout.Canvases(city.Scene, canvases);
        foreach (var name in Mirrors)
        {
            var mirror = city.At("RouteCanvas/Mirrors/" + name);
            if (!mirror.ActiveInTree) continue;
            var glass = UiLayout.BoxOf(mirror);
            foreach (var canvas in canvases)
            {
                UiLayout.DrawOrder(canvas, nodes);
                foreach (var node in nodes)
                {
                    if (node.Path.Contains("/Mirrors", StringComparison.Ordinal) || node.Get<UiRect>() is { Stretch: true }) continue;
                    bool drawn = node.Get<Label>() is { Enabled: true, Text.Length: > 0 } || node.Get<Picture>() is { Enabled: true, Color.A: > 0.01f };
                    if (drawn && UiLayout.BoxOf(node).Intersect(glass) is { Width: > 0, Height: > 0 }) hits.Add($"{name} on {node.Path}");
                }
            }
        }
        return hits;
    }

    [Theory]
    [InlineData(1f, OnScreenControls.Never, CameraView.Chase)]
    [InlineData(1f, OnScreenControls.Always, CameraView.Chase)]
    [InlineData(1f, OnScreenControls.Never, CameraView.Driver)]
    [InlineData(1f, OnScreenControls.Always, CameraView.Driver)]
    [InlineData(1.5f, OnScreenControls.Never, CameraView.Chase)]
    [InlineData(1.5f, OnScreenControls.Always, CameraView.Chase)]
    [InlineData(1.5f, OnScreenControls.Never, CameraView.Driver)]
    [InlineData(1.5f, OnScreenControls.Always, CameraView.Driver)]
    public void The_mirrors_lie_on_nothing_of_the_hud_and_the_side_ones_keep_to_their_own_halves(float scale, OnScreenControls onScreen, CameraView view)
    {
        var city = CityWorld.Open(2, settings: s =>
        {
            s.UiScale = scale;
            s.OnScreenControls = onScreen;
            s.CameraView = view;
        });
        city.At("Canvas/Message_box").Hide();
        city.World.Frames(3);
        Assert.Empty(Covered(city));
        var screen = UiLayout.ScreenOf(city.Scene);
        Assert.True(UiLayout.BoxOf(city.At("RouteCanvas/Mirrors/LeftMirror")).Center.X < screen.Width * 0.35f, "the left mirror sits left");
        Assert.True(UiLayout.BoxOf(city.At("RouteCanvas/Mirrors/RightMirror")).Center.X > screen.Width * 0.65f, "the right mirror sits right");
    }

    [Fact]
    public void With_room_at_the_edges_the_side_mirrors_sit_on_them_and_the_rear_view_at_the_top_centre()
    {
        var city = CityWorld.Open(2, settings: s => s.CameraView = CameraView.Driver);
        city.At("Canvas/Message_box").Hide();
        city.World.Frames(3);
        var screen = UiLayout.ScreenOf(city.Scene);
        Assert.True(UiLayout.BoxOf(city.At("RouteCanvas/Mirrors/LeftMirror")).X < 24);
        var right = UiLayout.BoxOf(city.At("RouteCanvas/Mirrors/RightMirror"));
        Assert.True(right.X + right.Width > screen.Width - 24);
        var rear = UiLayout.BoxOf(city.At("RouteCanvas/Mirrors/RearView"));
        Assert.Equal(screen.Width / 2, rear.Center.X, 1);
        Assert.True(rear.Y < screen.Height / 2);
    }
}
