using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class GamePaceTests
{
    private sealed class StepCounter : Script
    {
        public int Steps;
        public bool Called;

        protected internal override void PhysicsStep() => Steps++;

        public void Arm() => CallLater(Ring, 0.9f);

        public void Ring() => Called = true;
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.75f, 38)]
    [InlineData(0.5f, 25)]
    public void A_slower_game_runs_fewer_steps_of_the_same_length_and_its_delayed_calls_wait_longer(float speed, int steps)
    {
        StepCounter? counter = null;
        var world = new TestWorld(s => counter = s.AddRoot("Counter").Add(new StepCounter()));
        world.Engine.Settings.GameSpeed = speed;
        world.Frames(1);
        counter!.Steps = 0;
        counter.Arm();

        world.Seconds(1);

        Assert.InRange(counter.Steps, steps - 1, steps + 1);
        Assert.Equal(speed, world.Engine.Time.Delta / world.FrameTime, 4);
        Assert.Equal(1f, world.Engine.Time.Scale); // the scripts' own scale is untouched
        Assert.Equal(speed >= 0.9f, counter.Called);
    }
}
