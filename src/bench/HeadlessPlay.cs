using System.Diagnostics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Analytics;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Bench;

/// <summary>How one level went when the autopilot played it headless, and what it cost.</summary>
public sealed record LevelPlay(int Level, string Outcome, double SimulatedSeconds, double WallSeconds, long Frames, double BytesPerFrame)
{
    /// <summary>Simulated seconds per wall-clock second.</summary>
    public double Speed => SimulatedSeconds / Math.Max(WallSeconds, 1e-9);
}

/// <summary>
/// Plays a level of the city with no window and no sound, the bus on its autopilot, frames stepping a
/// fixed time as fast as the machine goes, until the level is won or lost or the countdown is long past.
/// The city has its normal traffic.
/// </summary>
public static class HeadlessPlay
{
    public const float FrameTime = 1f / 60f;

    /// <param name="collector">When given, the level's events also go, as a consenting player's do, to this collector.</param>
    public static LevelPlay Play(int level, string? collector)
    {
        var analytics = new MemoryAnalytics();
        var prefs = PreferenceStore.InMemory();
        using var exported = collector == null ? null : Consented(analytics, collector, prefs);
        var engine = new Engine(new EngineServices
        {
            Log = new MemoryLog(),
            Prefs = prefs,
            Analytics = exported ?? (IAnalytics)analytics,
            Launch = new LaunchOptions { Autoplay = true, Traffic = Platform.Settings.TrafficDensity.Normal },
        });
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelEvents.LevelNoKey, level);
        engine.Prefs.SetInt(LevelManage.UnlockLevelsKey, LevelTable.Count);
        var manager = engine.Scenes.LoadNow(GameScenes.City).FindScript<LevelManage>();
        // well past any countdown, for an autopilot that never arrives
        double limit = (LevelTable.Find(level)?.StartTime ?? 0) + 60;

        long frames = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        string outcome = "unfinished";
        while (engine.Time.Real < limit)
        {
            engine.Frame(FrameTime);
            frames++;
            if (Outcome(manager, analytics) is { } over)
            {
                outcome = over;
                break;
            }
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new LevelPlay(level, outcome, engine.Time.Real, clock.Elapsed.TotalSeconds, frames, bytes / (double)Math.Max(frames, 1));
    }

    public static LevelPlay Play(int level) => Play(level, null);

    private static ConsentedAnalytics Consented(MemoryAnalytics local, string collector, PreferenceStore prefs)
    {
        var settings = SettingsFile.InMemory();
        settings.Current.AnalyticsConsent = true;
        settings.Current.AnalyticsEndpoint = collector;
        return new ConsentedAnalytics(local, settings, new MemoryDataFolder(), new MemoryLog(), _ => null, () => prefs.GetInt(LevelEvents.LevelNoKey));
    }

    private static string? Outcome(LevelManage? manager, MemoryAnalytics analytics)
    {
        var events = analytics.Events;
        if (events.Count > 0)
        {
            var last = events[^1].Name;
            if (last == "GP_Success") return "won";
            if (last == "GP_Fail") return "lost";
        }
        return manager != null && manager.TimeLeft <= 0 ? "out of time" : null;
    }
}
