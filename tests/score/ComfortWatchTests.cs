using SchoolBus.Score;

namespace SchoolBus.Tests.Score;

public class ComfortWatchTests
{
    private const float Step = 0.02f;

    /// <summary>Holds a steady acceleration for a while and gives what the watch made of it.</summary>
    private static List<ScoreRule> Hold(float along, float across, float seconds)
    {
        var watch = new ComfortWatch();
        var faults = new List<ScoreRule>();
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
            if (watch.Step(along, across, Step) is { } fault) faults.Add(fault);
        return faults;
    }

    [Theory]
    [InlineData(-2.9f, 0f, 0)] // firm braking, just under what the children can stand
    [InlineData(-3.2f, 0f, 1)] // just over
    [InlineData(1.5f, 0f, 0)] // a brisk pull away
    [InlineData(1.8f, 0f, 1)] // a hard one
    [InlineData(0f, 2.9f, 0)] // a corner taken briskly
    [InlineData(0f, -3.2f, 1)] // too fast, either way round
    public void A_manoeuvre_counts_once_when_it_goes_over_its_limit_and_not_at_all_just_under(float along, float across, int expected)
    {
        Assert.Equal(expected, Hold(along, across, 1.2f).Count);
    }

    [Theory]
    [InlineData(-4f, 0f, ScoreRule.HarshBraking)]
    [InlineData(2f, 0f, ScoreRule.HarshAcceleration)]
    [InlineData(0f, 4f, ScoreRule.FastCornering)]
    public void A_manoeuvre_counts_once_however_long_and_the_next_only_after_the_cool_down(float along, float across, ScoreRule rule)
    {
        var watch = new ComfortWatch();
        var faults = new List<ScoreRule>();
        void Hold(float a, float c, float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
                if (watch.Step(a, c, Step) is { } fault) faults.Add(fault);
        }
        Hold(along, across, 6); // one long one
        Hold(0, 0, 0.6f);
        Hold(along, across, 1); // again straight after: the same bit of driving
        Assert.Single(faults);
        Hold(0, 0, ComfortWatch.CoolDown + 0.5f);
        Hold(along, across, 1); // a new one once the rest is over
        Assert.Equal(new[] { rule, rule }, faults);
    }

    [Fact]
    public void One_rough_step_is_not_a_manoeuvre()
    {
        var watch = new ComfortWatch();
        Assert.Null(watch.Step(-25f, 0, Step));
        for (int i = 0; i < 50; i++) Assert.Null(watch.Step(0, 0, Step));
    }
}
