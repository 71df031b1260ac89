using System.Globalization;
using System.Text;
using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// Keeps the time each level took when it was won (the best so far, in the progress store), and when
/// the last level is won for the first time opens a short finale over the completion panel: every
/// route done, and how long each took. Closing it leaves the usual panel and buttons.
/// </summary>
public sealed class Finale : Script
{
    public const string TimeKeyPrefix = "LevelTime";

    public LevelManage? Manager;
    public Node? Panel;
    public Label? Lines;

    private bool lastWonBefore, seen;

    /// <summary>The progress key under which a level's best time, whole seconds, is kept.</summary>
    public static string TimeKey(int level) => TimeKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    protected internal override void Started()
    {
        lastWonBefore = Engine.Prefs.GetInt(LevelManage.UnlockLevelsKey) > LevelTable.Count;
    }

    protected internal override void Frame()
    {
        var manager = Need(Manager);
        if (seen || manager.everything_panels is not { ActiveInTree: true }) return;
        seen = true;
        if (LevelTable.Find(manager.uservalue) is not { } level) return;
        Record(level.Number, level.StartTime - manager.TimeLeft);
        if (level.Number != LevelTable.Count || lastWonBefore) return;
        var lines = Need(Lines);
        lines.Verbatim = true;
        lines.Text = Summary(Engine.Prefs, Engine.Texts);
        Need(Panel).Show();
    }

    private void Record(int level, float seconds)
    {
        int taken = Math.Max(1, (int)MathF.Round(seconds));
        int best = Engine.Prefs.GetInt(TimeKey(level));
        if (best <= 0 || taken < best) Engine.Prefs.SetInt(TimeKey(level), taken);
    }

    /// <summary>One line a level: its number, a tick, and its best time as m:ss (a dash when none was kept).</summary>
    public static string Summary(PreferenceStore prefs, Texts texts)
    {
        var text = new StringBuilder();
        for (int n = 1; n <= LevelTable.Count; n++)
        {
            int s = prefs.GetInt(TimeKey(n));
            string time = s > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60) : "\u2014";
            if (n > 1) text.Append('\n');
            text.Append(texts.Format("LEVEL {0}   \u2713   {1}", n, time));
        }
        return text.ToString();
    }
}
