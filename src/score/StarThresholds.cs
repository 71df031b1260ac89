namespace SchoolBus.Score;

/// <summary>
/// The scores that earn a second and a third star on each level; a won level always earns the first.
/// Fixed per level, from what a careful run of its route leaves on the clock and gathers on the way.
/// </summary>
public static class StarThresholds
{
    // level number - 1 → (two stars, three stars). The autopilot, keeping every rule at its steady pace,
    // earns two; three asks for a run cleaner or quicker than it.
    private static readonly (int Two, int Three)[] Rows =
    {
        (300, 575), (325, 625), (300, 575), (175, 375), (200, 425), (225, 450), (225, 425), (300, 575),
    };

    public static (int Two, int Three) For(int level) =>
        level >= 1 && level <= Rows.Length ? Rows[level - 1] : (int.MaxValue, int.MaxValue);

    /// <summary>Stars for a won level's score: one for the win, one more at each threshold reached.</summary>
    public static int Stars(int level, int score)
    {
        var (two, three) = For(level);
        return score >= three ? 3 : score >= two ? 2 : 1;
    }
}
