using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class ClickScheduleTests
{
    private sealed class Counter : Script
    {
        public int Presses;
        public void Press() => Presses++;
    }

    private static (TestWorld World, Counter Counter) Fixture()
    {
        Counter? counter = null;
        var world = new TestWorld(s =>
        {
            var canvas = s.AddRoot("Canvas");
            canvas.Add(new UiCanvas());
            counter = canvas.Add(new Counter());
            canvas.AddChild("Play").Add(new TapButton()).Bind(counter.Press);
            var hidden = canvas.AddChild("Panel");
            hidden.AddChild("Play").Add(new TapButton()).Bind(counter.Press);
            hidden.Hide();
            canvas.AddChild("Label");
        }, fps: 60);
        return (world, counter!);
    }

    private static void RunHeadless(TestWorld world, double seconds, params ClickAt[] clicks)
    {
        var session = new HostSession(world.Engine, new HostOptions { Headless = true, Seconds = seconds, Clicks = clicks });
        new HeadlessHost(world.Engine, 60).Run(session);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Canvas/Play")]
    public void Presses_the_button_once_its_time_has_come(string target)
    {
        var (world, counter) = Fixture();
        RunHeadless(world, 0.49, new ClickAt(target, 0.5));
        Assert.Equal(0, counter.Presses);
        RunHeadless(world, 0.52, new ClickAt(target, 0.5));
        Assert.Equal(1, counter.Presses);
    }

    [Theory]
    [InlineData("Nobody", "no active object")]
    [InlineData("Canvas/Panel/Play", "no active object")]
    [InlineData("Label", "has no button")]
    public void A_click_that_finds_no_live_button_is_logged_and_dropped(string target, string logged)
    {
        var (world, counter) = Fixture();
        RunHeadless(world, 0.2, new ClickAt(target, 0.1));
        Assert.Equal(0, counter.Presses);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("warning: click " + target) && l.Contains(logged));
    }
}
