using System.Diagnostics;
using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Desktop;

/// <summary>
/// The quick measurement at first start: while no graphics preset is chosen, a few of the opening
/// frames run unpaced and are timed; then the preset and render scale are picked, saved, and the
/// frame pacing is put back. A broken saved value is unset again, so it is measured again.
/// </summary>
public sealed class GraphicsProbe
{
    private const int SkipFrames = 20, TimedFrames = 40;

    private readonly Engine engine;
    private readonly ILog log;
    private readonly int targetFps;
    private readonly List<double> times = new(TimedFrames);
    private int frame;
    private long last;

    private GraphicsProbe(Engine engine, ILog log, int targetFps)
    {
        this.engine = engine;
        this.log = log;
        this.targetFps = targetFps;
    }

    public bool Done { get; private set; }

    /// <summary>A probe if the graphics are still to be picked, else null.</summary>
    public static GraphicsProbe? IfNeeded(Engine engine, ILog log, int targetFps) =>
        engine.Settings.Graphics.IsChosen ? null : new GraphicsProbe(engine, log, targetFps);

    /// <summary>Call once a frame, after it is drawn.</summary>
    public void AfterFrame()
    {
        if (Done) return;
        long now = Stopwatch.GetTimestamp();
        frame++;
        if (frame == SkipFrames) Raylib.SetTargetFPS(0);
        else if (frame > SkipFrames + 1) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
        if (times.Count < TimedFrames) return;
        Done = true;
        Raylib.SetTargetFPS(targetFps);
        times.Sort();
        double median = times[times.Count / 2];
        var (preset, scale) = GraphicsPick.From(median);
        var graphics = engine.Settings.Graphics;
        graphics.FillIn(preset, scale);
        engine.SaveSettings();
        log.Info($"graphics: the opening frames took {median:0.0} ms at Medium; playing at {graphics.ShownPreset} and {graphics.ShownScale} % render scale (change it in SETTINGS, GRAPHICS)");
    }
}
