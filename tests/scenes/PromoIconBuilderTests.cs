using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Promo;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes;

public class PromoIconBuilderTests
{
    private static (TestWorld World, MiniADdIcon_script Icon) Build(Vector2 corner)
    {
        MiniADdIcon_script? icon = null;
        var world = new TestWorld(s => icon = PromoIconBuilder.Build(UiKit.Canvas(s, "Canvas"), corner));
        return (world, icon!);
    }

    private static TapButton? At(TestWorld world, Vector2 point) => UiLayout.ButtonAt(world.Current, point);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    public void The_icon_keeps_to_a_150_pixel_square_in_its_corner(float x, float y)
    {
        var (_, icon) = Build(new Vector2(x, y));
        var frame = UiLayout.BoxOf(icon.Node.Parent!);
        float cornerX = x * UiCanvas.ReferenceWidth, cornerY = y * UiCanvas.ReferenceHeight;
        foreach (var p in new[] { new Vector2(frame.X, frame.Y), new Vector2(frame.X + frame.Width, frame.Y + frame.Height) })
        {
            Assert.InRange(Math.Abs(p.X - cornerX), 1, 150);
            Assert.InRange(Math.Abs(p.Y - cornerY), 1, 150);
        }
    }

    [Fact]
    public void The_cross_sits_on_the_icon_and_both_are_bound()
    {
        var (world, icon) = Build(Vector2.Zero);
        var cross = icon.Node.Find("Cross")!;
        Assert.Same(cross.Require<TapButton>(), At(world, UiLayout.BoxOf(cross).Center));
        Assert.Same(icon.Node.Require<TapButton>(), At(world, UiLayout.BoxOf(icon.Node).Center));
        Assert.Equal("MiniADdIcon_script.OnCrossbtn", cross.Require<TapButton>().Bindings.Single().ToString());
        Assert.Equal("MiniADdIcon_script.OnMiniaddicon", icon.Node.Require<TapButton>().Bindings.Single().ToString());
        Assert.Same(icon.Node.Find("NextIcon"), icon.Node.Child(0));
    }

    [Fact]
    public void Halfway_through_a_slide_only_the_part_inside_the_frame_takes_presses()
    {
        var (world, icon) = Build(new Vector2(1, 1));
        var frame = UiLayout.BoxOf(icon.Node.Parent!);
        icon.Node.LocalPosition = new Vector3(-PromoIconBuilder.IconSize / 2, 0, 0);
        float y = frame.Y + frame.Height * 0.75f;

        Assert.Same(icon.Node.Require<TapButton>(), At(world, new Vector2(frame.X + 10, y)));
        Assert.Null(At(world, new Vector2(frame.X - 10, y)));
    }
}
