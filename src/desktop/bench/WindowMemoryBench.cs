using Raylib_cs;
using SchoolBus.Bench;
using SchoolBus.Desktop.Input;
using SchoolBus.Desktop.Render;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Desktop.Bench;

/// <summary>Resident memory of the menu before and after the window was dragged through many sizes.</summary>
public sealed record ResizeFigures(int Sizes, long BeforeBytes, long AfterBytes, int MostFontSizes)
{
    public long GrowthBytes => AfterBytes - BeforeBytes;
}

/// <summary>Resident memory of level 1 in the window after its first load and after each restart.</summary>
public sealed record ReloadFigures(IReadOnlyList<long> AfterLoadBytes)
{
    public long FirstBytes => AfterLoadBytes[0];
    public long LastBytes => AfterLoadBytes[^1];
    public long MostBytes => AfterLoadBytes.Max();
    public double Ratio => LastBytes / (double)Math.Max(FirstBytes, 1);
}

/// <summary>
/// The window's memory drills: the menu while its window is resized through a few hundred sizes, and
/// level 1 restarted again and again. Each reading is taken after the frames have settled and the
/// runtime's garbage is collected.
/// </summary>
public static class WindowMemoryBench
{
    public const int ResizeSteps = 320;
    private const int SettleFrames = 200;
    private const int FramesPerLoad = 90;
    private const float FrameTime = 1f / 60f;

    public static ResizeFigures Resize(RaylibWindow window, EngineServices services, ILog log)
    {
        var engine = new Engine(services);
        GameScenes.RegisterAll(engine.Scenes);
        using var renderer = new FrameRenderer(log);
        using var input = new DeviceInput(log);
        engine.SceneLoaded += renderer.SceneChanged;
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Frames(window, engine, renderer, input, SettleFrames);
        long before = Settled();
        int most = 0;
        for (int i = 0; i < ResizeSteps; i++)
        {
            // out to twice the size and back, the shape drifting between 4:3 and 21:9 as a drag would
            float t = i / (float)(ResizeSteps - 1), swing = 1 - MathF.Abs(2 * t - 1);
            int w = (int)(960 + 1600 * swing), h = (int)(540 + (700 + 200 * MathF.Sin(t * 9)) * swing);
            Raylib.SetWindowSize(w, h);
            Frames(window, engine, renderer, input, 1);
            most = Math.Max(most, renderer.FontSizes);
        }
        Raylib.SetWindowSize(width, height);
        Frames(window, engine, renderer, input, SettleFrames);
        long after = Settled();
        engine.SceneLoaded -= renderer.SceneChanged;
        return new ResizeFigures(ResizeSteps, before, after, most);
    }

    /// <param name="restarts">How many times level 1 is loaded again after the first.</param>
    /// <param name="each">Called after each load's reading, with the load's number (0 for the first).</param>
    public static ReloadFigures Reloads(RaylibWindow window, EngineServices services, ILog log, int restarts, Action<int, long>? each = null)
    {
        var engine = new Engine(services);
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelEvents.LevelNoKey, 1);
        using var renderer = new FrameRenderer(log);
        using var input = new DeviceInput(log);
        engine.SceneLoaded += renderer.SceneChanged;
        var readings = new List<long>();
        for (int load = 0; load <= restarts; load++)
        {
            engine.Scenes.LoadNow(GameScenes.City);
            Frames(window, engine, renderer, input, FramesPerLoad);
            readings.Add(Settled());
            each?.Invoke(load, readings[^1]);
        }
        engine.SceneLoaded -= renderer.SceneChanged;
        return new ReloadFigures(readings);
    }

    private static void Frames(RaylibWindow window, Engine engine, FrameRenderer renderer, DeviceInput input, int count)
    {
        for (int f = 0; f < count; f++)
        {
            engine.Services.Screen.Set(renderer.Fit);
            input.Read(engine.Input, renderer.Fit);
            engine.Frame(FrameTime);
            window.Sound.EndFrame();
            renderer.Draw(engine.Scenes.Current);
        }
    }

    /// <summary>Resident memory with the managed garbage collected, so that readings compare.</summary>
    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return ProcessMemory.Resident;
    }
}
