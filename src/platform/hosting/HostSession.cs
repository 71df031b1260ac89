using System.Diagnostics;
using System.Globalization;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// What both hosts do around the frame loop: the scheduled clicks, the frame and time limits, the
/// benchmark samples, and the dump at exit.
/// </summary>
public sealed class HostSession
{
    /// <summary>How long a benchmark runs when neither --frames nor --seconds says.</summary>
    public const int DefaultBenchFrames = 300;

    private readonly ClickSchedule clicks;
    private readonly InputSchedule inputs;
    private readonly List<double> frameSeconds = new();
    private long frames;

    public HostSession(Engine engine, HostOptions options)
    {
        Engine = engine;
        Options = options;
        clicks = new ClickSchedule(options.Clicks);
        inputs = new InputSchedule(options.Holds, options.Axes);
    }

    /// <summary>For a played-back run: a fresh engine at the run's start, for the window's jumps back.</summary>
    public Func<Engine>? ReplayStart { get; init; }

    /// <summary>Called once the first frame is done.</summary>
    public Action? FirstFrameDone { get; set; }

    /// <summary>Takes over the engine a replay's jump back started afresh, so the report speaks of the one shown.</summary>
    public void Adopt(Engine engine) => Engine = engine;

    /// <summary>The process's exit code once the session is over: 1 when a played-back run did not match.</summary>
    public int ExitCode { get; private set; }

    public Engine Engine { get; private set; }
    public HostOptions Options { get; }
    public long FramesRun => frames;

    private int? FrameLimit => Options.Frames ?? (Options.Bench && Options.Seconds == null ? DefaultBenchFrames : null);

    public bool ShouldStop =>
        Engine.QuitRequested
        || (FrameLimit is int n && frames >= n)
        || (Options.Seconds is double s && Engine.Time.Real >= s - 1e-9)
        || Engine.Runs.Playback is { Finished: true };

    /// <summary>Writes the --pref values; call before the first scene loads.</summary>
    public void ApplyPrefs()
    {
        foreach (var (key, value) in Options.Prefs) Engine.Prefs.SetInt(key, value);
    }

    /// <summary>Before a frame, after the devices are read: the clicks and the command line's keys and axes that are due.</summary>
    public void BeforeFrame()
    {
        if (Options.ForceCrash && frames == 0) throw new ForcedCrashException();
        if (Engine.Runs.Playback != null) return;
        clicks.RunDue(Engine);
        inputs.Apply(Engine.Input, Engine.Time.Real);
    }

    /// <param name="seconds">Wall-clock time the frame took, for the benchmark.</param>
    public void AfterFrame(double seconds)
    {
        frames++;
        if (frames == 1)
        {
            if (Options.ReportFirstFrame) Console.Out.WriteLine(FirstFrameLine());
            FirstFrameDone?.Invoke();
        }
        if (Options.Bench) frameSeconds.Add(seconds);
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> with the session's work around it.</summary>
    public void Step(float realSeconds)
    {
        BeforeFrame();
        if (Engine.Runs.Playback is { Finished: false } playback) realSeconds = playback.Feed(Engine);
        long start = Stopwatch.GetTimestamp();
        Engine.Frame(realSeconds);
        AfterFrame(Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    public const string FirstFramePrefix = "first frame presented at ";

    /// <summary>The moment of now on the wall clock, for a parent process timing the start-up.</summary>
    public static string FirstFrameLine() =>
        FirstFramePrefix + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>The wall-clock ticks of a <see cref="FirstFrameLine"/>, or null for any other line.</summary>
    public static long? ParseFirstFrameLine(string line) =>
        line.StartsWith(FirstFramePrefix, StringComparison.Ordinal)
        && long.TryParse(line.AsSpan(FirstFramePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            ? ticks
            : null;

    /// <summary>Writes the dump and the benchmark report the command line asked for.</summary>
    public void Finish(TextWriter output, string mode)
    {
        if (Engine.Runs.Playback is { } playback)
        {
            var line = ReplayReport.Line(playback);
            output.WriteLine(line);
            ExitCode = ReplayReport.Differs(playback) ? 1 : 0;
        }
        else
        {
            Engine.Runs.Close();
        }
        if (Options.DumpFile != null)
        {
            try
            {
                SceneDump.WriteFile(Engine, Options.DumpFile);
                Engine.Log.Info("dump written to " + Options.DumpFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"could not write the dump to {Options.DumpFile}: {ex.Message}");
            }
        }
        if (Options.Bench)
        {
            var report = BenchReport.Measure(Engine, mode, frameSeconds);
            output.Write(report.Table());
            string file = Path.Combine(Engine.Services.Files.Root, BenchReport.FileName);
            try
            {
                Engine.Services.Files.Write(BenchReport.FileName, report.Json(), BenchReport.MaxBytes);
                output.WriteLine("bench: wrote " + file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"could not write the bench report to {file}: {ex.Message}");
            }
        }
        // events not yet written to the statistics queue are kept for the next run; nothing waits for the network
        (Engine.Services.Analytics as IDisposable)?.Dispose();
    }
}
