using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class DelayedCallsTests
{
    private sealed class Beeper : Script
    {
        public int Beeps;
        public void Schedule(float s) => CallLater(nameof(Beep), s);
        private void Beep() => Beeps++;
    }

    private static (TestWorld World, Beeper Beeper) Fixture()
    {
        Beeper? beeper = null;
        var world = new TestWorld(s => beeper = s.AddRoot("beeper").Add(new Beeper()));
        return (world, beeper!);
    }

    [Fact]
    public void Waits_in_game_time_and_stands_still_at_scale_zero()
    {
        var (world, beeper) = Fixture();
        beeper.Schedule(1f);
        world.Engine.Time.Scale = 0;
        world.Seconds(5);
        Assert.Equal(0, beeper.Beeps);
        world.Engine.Time.Scale = 1;
        world.Seconds(0.98);
        Assert.Equal(0, beeper.Beeps);
        world.Seconds(0.04);
        Assert.Equal(1, beeper.Beeps);
    }

    [Fact]
    public void Reaches_a_script_whose_node_was_hidden_after_scheduling()
    {
        var (world, beeper) = Fixture();
        beeper.Schedule(0.5f);
        beeper.Node.Hide();
        world.Seconds(1);
        Assert.Equal(1, beeper.Beeps);
    }

    [Fact]
    public void An_unknown_method_name_fails_when_scheduled()
    {
        var (world, beeper) = Fixture();
        var script = new NamedCaller();
        beeper.Node.Add(script);
        Assert.Throws<MissingMethodException>(() => script.CallMissing());
    }

    private sealed class NamedCaller : Script
    {
        public void CallMissing() => CallLater("NoSuchMethod", 1);
    }
}
