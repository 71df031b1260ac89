namespace SchoolBus.Score;

/// <summary>Everything the driving score counts, each with its own line on the completion panel.</summary>
public enum ScoreRule
{
    TimeLeft,
    SmoothStop,
    SignalledTurn,
    UnsignalledTurn,
    HarshBraking,
    HarshAcceleration,
    FastCornering,
    Speeding,
    RedLight,
    HitBuilding,
    HitProp,
    HitTraffic,
    HitPedestrian,
}

/// <summary>One rule's name as the player reads it, its points per event and why it is scored.</summary>
public sealed record RuleInfo(ScoreRule Rule, string Name, int Points, string Reason);

/// <summary>The rules' names, amounts and reasons, one row each.</summary>
public static class ScoreRules
{
    /// <summary>Points for each whole second left on the clock at the win.</summary>
    public const int PerSecondLeft = 5;

    public static readonly IReadOnlyList<RuleInfo> Rows = new RuleInfo[]
    {
        new(ScoreRule.TimeLeft, "Time left", PerSecondLeft, "each second left on the clock"),
        new(ScoreRule.SmoothStop, "Smooth stop", 50, "rolled gently into a route point"),
        new(ScoreRule.SignalledTurn, "Signalled turn", 20, "indicated before turning at a junction"),
        new(ScoreRule.UnsignalledTurn, "No signal", -20, "turned at a junction without indicating"),
        new(ScoreRule.HarshBraking, "Harsh braking", -30, "braked harder than the children can stand"),
        new(ScoreRule.HarshAcceleration, "Harsh acceleration", -20, "pulled away harder than the children can stand"),
        new(ScoreRule.FastCornering, "Fast cornering", -30, "took a corner fast enough to throw the children"),
        new(ScoreRule.Speeding, "Speeding", -50, "over the speed limit"),
        new(ScoreRule.RedLight, "Red light", -100, "crossed a stop line on red"),
        new(ScoreRule.HitBuilding, "Hit a building", -60, "drove into a building or wall"),
        new(ScoreRule.HitProp, "Hit an object", -30, "knocked into something by the road"),
        new(ScoreRule.HitTraffic, "Hit a car", -150, "collided with traffic"),
        new(ScoreRule.HitPedestrian, "Hit a pedestrian", -300, "struck someone on foot"),
    };

    public static RuleInfo Of(ScoreRule rule) => Rows[(int)rule];
}
