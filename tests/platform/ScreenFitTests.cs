using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform;

public class ScreenFitTests
{
    [Theory]
    // window          drawn area (x, y, w, h)   canvas
    [InlineData(1280, 720, 0, 0, 1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 1280, 720)]
    [InlineData(1920, 800, 0, 0, 1920, 800, 1728, 720)]     // wider: the canvas widens
    [InlineData(1024, 768, 0, 0, 1024, 768, 1280, 960)]     // narrower: the canvas grows taller
    [InlineData(2400, 600, 480, 0, 1440, 600, 1728, 720)]   // wider than 2.4:1: bars at the sides
    [InlineData(800, 800, 0, 100, 800, 600, 1280, 960)]     // narrower than 4:3: bars above and below
    public void The_canvas_follows_the_window_within_its_limits(int ww, int wh, int x, int y, int w, int h, float cw, float ch)
    {
        var fit = ScreenFit.For(ww, wh);
        Assert.Equal((x, y, w, h), (fit.X, fit.Y, fit.Width, fit.Height));
        Assert.Equal(cw, fit.CanvasWidth, 2);
        Assert.Equal(ch, fit.CanvasHeight, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1600, 700)]
    [InlineData(1000, 760)]
    [InlineData(2400, 600)]
    public void The_pointer_maps_the_drawn_area_onto_the_whole_canvas(int ww, int wh)
    {
        var fit = ScreenFit.For(ww, wh);
        Assert.Equal(Vector2.Zero, fit.ToCanvas(new Vector2(fit.X, fit.Y)));
        var far = fit.ToCanvas(new Vector2(fit.X + fit.Width, fit.Y + fit.Height));
        Assert.Equal(fit.CanvasWidth, far.X, 2);
        Assert.Equal(fit.CanvasHeight, far.Y, 2);
    }

    [Fact]
    public void Anchored_ui_reaches_the_edges_of_a_wider_canvas_and_a_tap_finds_it_there()
    {
        TapButton corner = null!;
        var world = new TestWorld(s =>
        {
            var canvas = UiKit.Canvas(s, "Canvas");
            corner = UiKit.Button(canvas, "Corner", "II", new Vector2(1f, 0f), new Vector2(92, 92), UiKit.ButtonBlue, new Vector2(-24, 20));
        });
        world.Services.Screen.Set(ScreenFit.For(1920, 800));

        var box = UiLayout.BoxOf(corner.Node);
        Assert.Equal(1728 - 24, box.X + box.Width, 2);
        Assert.Same(corner, UiLayout.ButtonAt(world.Current, box.Center));
    }
}
