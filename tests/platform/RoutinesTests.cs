using System.Collections;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class RoutinesTests
{
    private sealed class Runner : Script
    {
        public readonly List<string> Steps = new();
        public Routine Run(IEnumerator body) => StartRoutine(body);

        /// <summary>Notes "label n" each time it resumes, waiting with <paramref name="wait"/> between.</summary>
        public IEnumerator Ticker(string label, Func<object?> wait, int times = 100)
        {
            for (int i = 0; i < times; i++)
            {
                Steps.Add(label + " " + i);
                yield return wait();
            }
        }

        public IEnumerator Parent()
        {
            Steps.Add("parent begins");
            StartRoutine(Ticker("child", () => null, 2));
            Steps.Add("parent goes on");
            yield return null;
            Steps.Add("parent resumes");
        }
    }

    private static (TestWorld World, Runner Runner) Fixture()
    {
        Runner? runner = null;
        var world = new TestWorld(s => runner = s.AddRoot("holder").AddChild("runner").Add(new Runner()));
        world.Frames(1);
        return (world, runner!);
    }

    [Fact]
    public void A_routine_ends_when_its_node_or_a_parent_is_hidden_and_stays_ended_when_shown_again()
    {
        var (world, runner) = Fixture();
        var routine = runner.Run(runner.Ticker("t", () => Wait.GameSeconds(0.1f)));
        world.Seconds(0.25);
        runner.Node.Parent!.Hide();
        world.Seconds(0.5);
        runner.Node.Parent!.Show();
        world.Seconds(0.5);
        Assert.Equal(new[] { "t 0", "t 1", "t 2" }, runner.Steps);
        Assert.True(routine.IsFinished);
        Assert.Equal(0, world.Engine.Routines.Count);
    }

    [Fact]
    public void A_routine_started_from_inside_another_runs_to_its_first_wait_at_once()
    {
        var (world, runner) = Fixture();
        runner.Run(runner.Parent());
        Assert.Equal(new[] { "parent begins", "child 0", "parent goes on" }, runner.Steps);
        world.Frames(1);
        Assert.Equal(new[] { "parent resumes", "child 1" }, runner.Steps.Skip(3));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("game 0")]
    [InlineData("real 0")]
    public void A_wait_of_nothing_resumes_on_the_next_frame(string wait)
    {
        var (world, runner) = Fixture();
        Func<object?> make = wait switch
        {
            "null" => () => null,
            "game 0" => () => Wait.GameSeconds(0),
            _ => () => Wait.RealSeconds(0),
        };
        runner.Run(runner.Ticker("t", make));
        world.Frames(2);
        Assert.Equal(new[] { "t 0", "t 1", "t 2" }, runner.Steps);
    }

    [Fact]
    public void Game_waits_stand_still_at_scale_zero_while_real_waits_go_on()
    {
        var (world, runner) = Fixture();
        runner.Run(runner.Ticker("game", () => Wait.GameSeconds(0.5f), 3));
        runner.Run(runner.Ticker("real", () => Wait.RealSeconds(0.5f), 3));
        world.Engine.Time.Scale = 0;
        world.Seconds(1.1);
        Assert.Equal(new[] { "game 0", "real 0", "real 1", "real 2" }, runner.Steps);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_the_others()
    {
        var (world, runner) = Fixture();
        runner.Run(Broken());
        runner.Run(runner.Ticker("t", () => null, 3));
        world.Frames(3);
        Assert.Equal(new[] { "t 0", "t 1", "t 2" }, runner.Steps);
        Assert.Contains(world.Log.Errors, e => e.Contains("holder/runner") && e.Contains("Runner") && e.Contains("cracked"));
        Assert.Equal(0, world.Engine.Routines.Count);

        static IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("cracked");
        }
    }
}
