using System.Numerics;

namespace SchoolBus.Score;

/// <summary>Which way the bus's indicators are blinking.</summary>
public enum Indicator
{
    Off, Left, Right,
}

/// <summary>
/// Judges turns at junctions: the heading as the bus comes into a junction's box against the heading as
/// it leaves. A turn of more than <see cref="TurnDegrees"/> was signalled when the indicator on that side
/// was on by the time the bus came into the box; running straight on scores nothing either way.
/// </summary>
public sealed class TurnWatch(IReadOnlyList<Vector2> junctions, float halfSize)
{
    public const float TurnDegrees = 50f;

    private int inside = -1;
    private float headingIn;
    private Indicator signalIn;

    /// <summary>The junction the bus is in, or -1.</summary>
    public int Inside => inside;

    /// <summary>A step at <paramref name="at"/> heading <paramref name="headingDegrees"/> (clockwise from north); gives the turn's score when the bus leaves a junction having turned.</summary>
    public ScoreRule? Step(Vector2 at, float headingDegrees, Indicator indicator, out Indicator turned)
    {
        turned = Indicator.Off;
        int now = JunctionAt(at);
        if (now == inside) return null;
        ScoreRule? result = null;
        if (inside >= 0)
        {
            float change = Euler.Signed(headingDegrees - headingIn);
            if (MathF.Abs(change) > TurnDegrees)
            {
                turned = change > 0 ? Indicator.Right : Indicator.Left;
                result = signalIn == turned ? ScoreRule.SignalledTurn : ScoreRule.UnsignalledTurn;
            }
        }
        inside = now;
        headingIn = headingDegrees;
        signalIn = indicator;
        return result;
    }

    private int JunctionAt(Vector2 at)
    {
        for (int i = 0; i < junctions.Count; i++)
            if (MathF.Abs(at.X - junctions[i].X) <= halfSize && MathF.Abs(at.Y - junctions[i].Y) <= halfSize) return i;
        return -1;
    }
}
