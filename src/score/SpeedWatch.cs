namespace SchoolBus.Score;

/// <summary>
/// Counts a spell of speeding once: from going over the limit by more than a little until the bus is
/// back under the limit itself, and not again within a cool-down.
/// </summary>
public sealed class SpeedWatch
{
    /// <summary>km/h over the limit that still reads as the limit on a dial.</summary>
    public const float Tolerance = 3f;

    public const float CoolDown = 5f;

    private bool over;
    private float rest;

    /// <summary>The speed and the limit in km/h; gives <see cref="ScoreRule.Speeding"/> when a spell begins.</summary>
    public ScoreRule? Step(float kmh, float limitKmh, float dt)
    {
        rest = MathF.Max(0, rest - dt);
        if (over)
        {
            if (kmh <= limitKmh) over = false;
            return null;
        }
        if (kmh <= limitKmh + Tolerance || rest > 0) return null;
        over = true;
        rest = CoolDown;
        return ScoreRule.Speeding;
    }
}
