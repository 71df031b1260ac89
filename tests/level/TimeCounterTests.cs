using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Level;

public class TimeCounterTests
{
    private sealed record Rig(TestWorld World, TimeCounter Counter, Label Text, Node TimeUp, Node Sounds);

    private static Rig Build(float minutes, float seconds)
    {
        TimeCounter? counter = null;
        Label? text = null;
        Node? timeUp = null, sounds = null;
        var world = new TestWorld(s =>
        {
            var bus = s.AddRoot("Bus");
            sounds = bus.AddChild("All Audio Sources");
            var ui = s.AddRoot("Canvas");
            text = ui.AddChild("Timer").Add(new Label());
            timeUp = ui.AddChild("TimeUp");
            timeUp.Hide();
            counter = ui.Add(new TimeCounter { TimerText = text, Minutes = minutes, Seconds = seconds, timeup = timeUp });
        });
        world.Frames(1);
        return new Rig(world, counter!, text!, timeUp!, sounds!);
    }

    [Theory]
    [InlineData(1, 0, "1:00", "0:59", 60)]
    [InlineData(0, 1, "0:01", "0:00", 1)]
    [InlineData(3, 0, "3:00", "2:59", 180)]
    public void Counts_down_once_a_game_second_to_time_up(float minutes, float seconds, string shown, string afterOneSecond, int secondsToTimeUp)
    {
        var rig = Build(minutes, seconds);
        Assert.Equal(shown, rig.Text.Text);

        rig.Counter.StartTime();
        rig.World.Seconds(0.5);
        Assert.Equal(shown, rig.Text.Text);
        rig.World.Seconds(1);
        Assert.Equal(afterOneSecond, rig.Text.Text);

        if (secondsToTimeUp > 1)
        {
            rig.World.Seconds(secondsToTimeUp - 2);
            Assert.Equal("0:01", rig.Text.Text);
            Assert.Equal(1f, rig.World.Engine.Time.Scale);
            Assert.False(rig.TimeUp.Active);
            Assert.True(rig.Sounds.Active);
            rig.World.Seconds(1);
        }

        Assert.Equal("0:00", rig.Text.Text);
        Assert.True(rig.TimeUp.Active);
        Assert.False(rig.Sounds.Active);
        Assert.Equal(0f, rig.World.Engine.Time.Scale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 5)]
    public void A_chain_that_finds_zero_sticks_at_minus_one_sixty(float minutes, float seconds, int stopAfter)
    {
        var rig = Build(minutes, seconds);
        rig.Counter.StartTime();
        rig.World.Seconds(stopAfter + 0.5);
        if (stopAfter > 0) rig.Counter.StopTimer();

        rig.World.Seconds(1);
        Assert.Equal("-1:60", rig.Text.Text);
        rig.World.Seconds(120);
        Assert.Equal("-1:60", rig.Text.Text);
        Assert.False(rig.TimeUp.Active);
        Assert.Equal(1f, rig.World.Engine.Time.Scale);
    }

    [Fact]
    public void Two_starts_run_two_chains()
    {
        var rig = Build(1, 0);
        rig.Counter.StartTime();
        rig.Counter.StartTime();
        rig.World.Seconds(3);
        Assert.Equal("0:54", rig.Text.Text);
    }
}
