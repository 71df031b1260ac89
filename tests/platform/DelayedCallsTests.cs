using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class DelayedCallsTests
{
    private sealed class Beeper : Script
    {
        public int Beeps;
        public void Schedule(float s) => CallLater(Beep, s);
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
    public void Another_objects_method_is_refused_when_scheduled()
    {
        var (world, beeper) = Fixture();
        var script = new OtherCaller { Other = beeper };
        beeper.Node.Add(script);
        Assert.Throws<ArgumentException>(() => script.CallOthers());
    }

    private sealed class OtherCaller : Script
    {
        public Beeper Other = null!;
        public void CallOthers() => CallLater(Other.Node.Hide, 1);
    }

    /// <summary>Logs its calls; some of them schedule or cancel others.</summary>
    private sealed class Agenda : Script
    {
        public readonly List<string> Calls = new();
        public DelayedCall Later(Action method, float s) => CallLater(method, s);
        public int Drop(Action method) => CancelLater(method);
        public bool Waiting(Action method) => IsLaterPending(method);

        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");

        public void CancelsB()
        {
            Calls.Add("CancelsB");
            CancelLater(B);
        }

        public void Again()
        {
            Calls.Add("Again");
            CallLater(Again, 0);
        }
    }

    private static (TestWorld World, Agenda Agenda) Calendar(float fps = 50)
    {
        Agenda? agenda = null;
        var world = new TestWorld(s => agenda = s.AddRoot("agenda").Add(new Agenda()), fps);
        return (world, agenda!);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_by_due_time_then_by_scheduling_order()
    {
        var (world, agenda) = Calendar(fps: 2);
        agenda.Later(agenda.A, 0.3f);
        agenda.Later(agenda.B, 0.1f);
        agenda.Later(agenda.C, 0.1f);
        agenda.Later(agenda.CancelsB, 0.05f);
        agenda.Later(agenda.B, 0.2f);
        world.Frames(1);
        Assert.Equal(new[] { "CancelsB", "C", "A" }, agenda.Calls);
    }

    [Fact]
    public void Cancelling_by_method_or_by_handle_stops_only_those_calls()
    {
        var (world, agenda) = Calendar();
        var a = agenda.Later(agenda.A, 0.1f);
        agenda.Later(agenda.B, 0.1f);
        agenda.Later(agenda.B, 0.2f);
        agenda.Later(agenda.C, 0.1f);
        a.Cancel();
        Assert.True(agenda.Waiting(agenda.B));
        Assert.Equal(2, agenda.Drop(agenda.B));
        Assert.False(agenda.Waiting(agenda.B));
        world.Seconds(1);
        Assert.Equal(new[] { "C" }, agenda.Calls);
        Assert.False(a.HasRun);
    }

    [Fact]
    public void A_call_that_schedules_itself_without_delay_runs_once_a_frame_and_never_holds_the_frame()
    {
        var (world, agenda) = Calendar();
        agenda.Later(agenda.Again, 0);
        world.Frames(3);
        Assert.Equal(new[] { "Again", "Again", "Again" }, agenda.Calls);
    }

    [Fact]
    public void A_call_still_pending_when_its_scene_is_replaced_never_runs()
    {
        var (world, agenda) = Calendar();
        world.Register("Other", _ => { });
        agenda.Later(agenda.A, 0.5f);
        world.Engine.Scenes.Load("Other");
        world.Seconds(2);
        Assert.Empty(agenda.Calls);
        Assert.Empty(world.Engine.Delayed.Pending);
    }
}
