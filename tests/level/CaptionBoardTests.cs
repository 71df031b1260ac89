using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class CaptionBoardTests
{
    private static CityWorld Level(bool captions)
    {
        var city = CityWorld.Open(1, settings: s => s.Captions = captions);
        city.World.Frames(2);
        return city;
    }

    private static string[] Shown(CityWorld city) =>
        city.Scene.FindScript<CaptionBoard>()!.Lines.Where(l => l.Node.Parent!.ActiveInTree).Select(l => l.Text).ToArray();

    [Fact]
    public void The_horn_is_captioned_for_a_while_when_captions_are_on()
    {
        var city = Level(true);
        city.Press("Canvas/HornButton");
        city.World.Frames(1);
        Assert.Equal(new[] { "[horn]" }, Shown(city));

        city.World.Seconds(CaptionBoard.Shown + 0.2);
        Assert.Empty(Shown(city));
    }

    [Fact]
    public void Without_captions_nothing_is_shown()
    {
        var city = Level(false);
        city.Press("Canvas/HornButton");
        city.World.Frames(1);
        Assert.Empty(Shown(city));
    }

    [Fact]
    public void Lines_stack_newest_last_a_repeat_only_renews_and_the_oldest_makes_room()
    {
        var city = Level(true);
        var board = city.Scene.FindScript<CaptionBoard>()!;
        foreach (var text in new[] { "a", "b", "b", "c", "d" }) board.Say(text);
        city.World.Frames(1);
        Assert.Equal(new[] { "b", "c", "d" }, Shown(city));
    }

    [Fact]
    public void A_barrier_starting_to_lift_is_said_once()
    {
        var city = Level(true);
        var board = city.Scene.FindScript<CaptionBoard>()!;
        Assert.NotEmpty(board.Barriers);
        board.Barriers[0].Play("BarrierAnim");
        city.World.Frames(2);
        Assert.Equal(new[] { "[barrier lifts]" }, Shown(city));
    }

    [Fact]
    public void The_countdowns_last_seconds_are_said()
    {
        var city = Level(true);
        city.RunUntilTimeLeft(10.1f);
        Assert.DoesNotContain("[clock: 10 seconds left]", Shown(city));
        city.World.Seconds(0.2);
        Assert.Contains("[clock: 10 seconds left]", Shown(city));
    }
}
