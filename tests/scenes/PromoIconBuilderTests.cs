using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Promo;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes;

public class PromoIconBuilderTests
{
    private static (TestWorld World, MiniADdIcon_script Icon) Build(UiBox area)
    {
        MiniADdIcon_script? icon = null;
        var world = new TestWorld(s => icon = PromoIconBuilder.Build(UiKit.Canvas(s, "Canvas"), area));
        return (world, icon!);
    }

    private static readonly UiBox TopLeft = new(20, 20, 150, 150);

    private static TapButton? At(TestWorld world, Vector2 point) => UiLayout.ButtonAt(world.Current, point);

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(1110f, 20f)]
    [InlineData(20f, 550f)]
    [InlineData(1110f, 550f)]
    public void The_icon_sits_in_the_middle_of_the_area_it_is_given(float x, float y)
    {
        var (_, icon) = Build(new UiBox(x, y, 150, 150));
        var frame = UiLayout.BoxOf(icon.Node.Parent!);
        Assert.Equal(new UiBox(x + 15, y + 15, 120, 120), frame);
        Assert.Equal(frame, UiLayout.BoxOf(icon.Node));
    }

    [Fact]
    public void The_cross_sits_on_the_icon_and_both_are_bound()
    {
        var (world, icon) = Build(TopLeft);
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
        var (world, icon) = Build(new UiBox(1110, 550, 150, 150));
        var frame = UiLayout.BoxOf(icon.Node.Parent!);
        icon.Node.LocalPosition = new Vector3(-PromoIconBuilder.IconSize / 2, 0, 0);
        float y = frame.Y + frame.Height * 0.75f;

        Assert.Same(icon.Node.Require<TapButton>(), At(world, new Vector2(frame.X + 10, y)));
        Assert.Null(At(world, new Vector2(frame.X - 10, y)));
    }
}
