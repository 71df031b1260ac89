using System.Diagnostics;
using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Desktop;

/// <summary>
/// The quick measurement at first start: while no graphics preset is chosen, a few of the opening
/// frames run unpaced and are timed, at full scale and then at a smaller one (unless the player chose
/// the scale); then the preset and render scale are picked, saved, and the frame pacing is put back. A
/// broken saved value is unset again, so it is measured again.
/// </summary>
public sealed class GraphicsProbe
{
    private const int SkipFrames = 20, TimedFrames = 40, SettleFrames = 3;

    private readonly Engine engine;
    private readonly ILog log;
    private readonly int targetFps;
    private readonly List<double> full = new(TimedFrames), smaller = new(TimedFrames);
    private readonly bool scaleFree;
    private int frame;
    private long last;

    private GraphicsProbe(Engine engine, ILog log, int targetFps)
    {
        this.engine = engine;
        this.log = log;
        this.targetFps = targetFps;
        scaleFree = engine.Settings.Graphics.RenderScale == null;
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
        var graphics = engine.Settings.Graphics;
        if (frame == SkipFrames) Raylib.SetTargetFPS(0);
        else if (frame > SkipFrames + 1)
        {
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            if (full.Count < TimedFrames) full.Add(ms);
            // the first frames at the new scale make its picture, and are not counted
            else if (frame > SkipFrames + 1 + TimedFrames + SettleFrames) smaller.Add(ms);
            if (full.Count == TimedFrames && smaller.Count == 0 && scaleFree) graphics.TrialScale = GraphicsPick.ProbeScale;
        }
        last = now;
        if (full.Count < TimedFrames || (scaleFree && smaller.Count < TimedFrames)) return;
        Done = true;
        Raylib.SetTargetFPS(targetFps);
        graphics.TrialScale = null;
        double median = Median(full), medianSmaller = scaleFree ? Median(smaller) : double.NaN;
        var (preset, scale) = GraphicsPick.From(median, medianSmaller);
        graphics.FillIn(preset, scale);
        engine.SaveSettings();
        string atSmaller = scaleFree ? $", {medianSmaller:0.0} ms at {GraphicsPick.ProbeScale} % scale" : "";
        log.Info($"graphics: the opening frames took {median:0.0} ms at Medium{atSmaller}; playing at {graphics.ShownPreset} and {graphics.ShownScale} % render scale (change it in SETTINGS, GRAPHICS)");
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }
}
