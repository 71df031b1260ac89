namespace SchoolBus.Score;

/// <summary>What a level's driving earned and cost so far: a count and points per rule, and the total.</summary>
public sealed class ScoreCard
{
    private readonly int[] counts = new int[ScoreRules.Rows.Count];
    private readonly int[] points = new int[ScoreRules.Rows.Count];

    public int Total { get; private set; }

    public int Count(ScoreRule rule) => counts[(int)rule];

    public int Points(ScoreRule rule) => points[(int)rule];

    /// <summary>Scores one event of <paramref name="rule"/> and gives its points.</summary>
    public int Add(ScoreRule rule) => Add(rule, 1);

    /// <summary>Scores <paramref name="times"/> events at once (the seconds left, for one).</summary>
    public int Add(ScoreRule rule, int times)
    {
        if (times <= 0) return 0;
        int gained = ScoreRules.Of(rule).Points * times;
        counts[(int)rule] += times;
        points[(int)rule] += gained;
        Total += gained;
        return gained;
    }

    /// <summary>The rule that cost the most points, or null when nothing cost any.</summary>
    public ScoreRule? CostMost()
    {
        ScoreRule? worst = null;
        for (int i = 0; i < points.Length; i++)
            if (points[i] < 0 && (worst == null || points[i] < points[(int)worst.Value])) worst = (ScoreRule)i;
        return worst;
    }
}
