using System.Numerics;
using SchoolBus.Score;

namespace SchoolBus.Tests.Score;

public class TurnWatchTests
{
    /// <summary>Drives north into the junction at the origin and out heading <paramref name="outHeading"/>, the indicator set as given on the way in.</summary>
    private static List<ScoreRule> Through(float outHeading, Indicator signal)
    {
        var watch = new TurnWatch([Vector2.Zero, new Vector2(0, 100)], 12);
        var scored = new List<ScoreRule>();
        void At(Vector2 p, float heading, Indicator i)
        {
            if (watch.Step(p, heading, i, out _) is { } rule) scored.Add(rule);
        }
        At(new Vector2(0, -30), 0, signal);
        At(new Vector2(0, -11), 0, signal);
        At(new Vector2(2, 0), outHeading / 2, Indicator.Off); // cancelled in the turn: the way in counts
        var outward = new Vector2(MathF.Sin(outHeading * MathF.PI / 180), MathF.Cos(outHeading * MathF.PI / 180));
        At(outward * 20, outHeading, Indicator.Off);
        At(outward * 40, outHeading, Indicator.Off);
        return scored;
    }

    [Theory]
    [InlineData(90f, Indicator.Right, ScoreRule.SignalledTurn)]
    [InlineData(-90f, Indicator.Left, ScoreRule.SignalledTurn)]
    [InlineData(90f, Indicator.Off, ScoreRule.UnsignalledTurn)]
    [InlineData(90f, Indicator.Left, ScoreRule.UnsignalledTurn)] // the wrong way is no signal
    public void A_turn_at_a_junction_is_scored_once_by_the_indicator_on_the_way_in(float heading, Indicator signal, ScoreRule expected)
    {
        Assert.Equal(new[] { expected }, Through(heading, signal));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)] // a kink in the road, not a turn
    public void Running_on_through_a_junction_scores_nothing(float heading)
    {
        Assert.Empty(Through(heading, Indicator.Off));
    }
}
