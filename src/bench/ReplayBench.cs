using System.Diagnostics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Bench;

/// <summary>
/// What recording a level and playing it back cost. The frames without recording are the playback's: the
/// same game step for step (same seed, same input), which records nothing, so the two differ only by the
/// recorder; a play of its own would draw other traffic and other events, and allocate otherwise.
/// </summary>
public sealed record ReplayFigures(int Level, double RecordingBytesPerFrame, double PlainBytesPerFrame, int FileBytes, double SimulatedSeconds, double PlaybackSpeed, bool Matches)
{
    /// <summary>What the recorder adds to a frame's allocations.</summary>
    public double RecorderBytesPerFrame => Math.Max(0, RecordingBytesPerFrame - PlainBytesPerFrame);
}

/// <summary>
/// Records a level the autopilot wins, frame by frame as a player's run is recorded, then plays the run
/// back headless as fast as the machine goes, checking every keyframe on the way.
/// </summary>
public static class ReplayBench
{
    public static ReplayFigures Measure(int level)
    {
        var files = new MemoryDataFolder();
        var engine = new Engine(new EngineServices
        {
            Log = new MemoryLog(),
            Files = files,
            Runs = new ReplayShelf(files, new MemoryLog()),
            Launch = new LaunchOptions { Autoplay = true },
        });
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelEvents.LevelNoKey, level);
        engine.Scenes.LoadNow(GameScenes.City);
        double limit = (LevelTable.Find(level)?.StartTime ?? 0) + 60;
        long frames = 0, bytes = GC.GetAllocatedBytesForCurrentThread();
        while (engine.Time.Real < limit && engine.Runs.Recording?.End.Outcome is "" or null)
        {
            engine.Frame(HeadlessPlay.FrameTime);
            frames++;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var run = engine.Runs.Recording!;
        engine.Runs.Close();
        var file = files.Files[ReplayShelf.RunName(0)];

        var playback = Playback(ReplayCodec.Read(file));
        var clock = Stopwatch.StartNew();
        var p = playback.Runs.Playback!;
        long played = GC.GetAllocatedBytesForCurrentThread();
        while (!p.Finished) playback.Frame(p.Feed(playback));
        played = GC.GetAllocatedBytesForCurrentThread() - played;
        clock.Stop();
        return new ReplayFigures(level, bytes / (double)Math.Max(frames, 1), played / (double)Math.Max(p.NextFrame, 1), file.Length,
            run.Seconds, run.Seconds / Math.Max(clock.Elapsed.TotalSeconds, 1e-9), ReplayReport.Differs(p) == false && p.Finished);
    }

    private static Engine Playback(RunRecord run)
    {
        var services = new EngineServices
        {
            Log = new MemoryLog(),
            Random = new SeededRandom(run.Seed),
            Launch = new LaunchOptions { Autoplay = run.Autoplay },
        };
        SettingsJson.Read(run.Settings, services.Settings.Current);
        var engine = new Engine(services);
        GameScenes.RegisterAll(engine.Scenes);
        engine.Runs.Play(run);
        engine.Scenes.LoadNow(run.Scene);
        return engine;
    }
}
