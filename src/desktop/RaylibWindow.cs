using System.Diagnostics;
using Raylib_cs;
using SchoolBus.Desktop.Audio;
using SchoolBus.Desktop.Input;
using SchoolBus.Desktop.Render;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Desktop;

/// <summary>The game's window: reads the devices, runs a frame, draws it, and plays its sounds.</summary>
public sealed class RaylibWindow : IWindowHost
{
    public const string Title = "School Bus Driver";

    // smaller, the HUD's smallest captions fall below about 12 pixels and stop reading at a glance
    private const int MinWidth = 960, MinHeight = 540;

    private readonly HostOptions options;
    private readonly ILog log;
    private readonly RaylibAudio audio;

    public RaylibWindow(HostOptions options, ILog log)
    {
        this.options = options;
        this.log = log;
        // Raylib carries on after a failed start and crashes later, so a missing display is caught here
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); use --headless to run without one");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow((int)UiCanvas.ReferenceWidth, (int)UiCanvas.ReferenceHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is DISPLAY set?)");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way out of the window
        Raylib.SetExitKey(KeyboardKey.Null);
        // a benchmark measures what a frame costs, so nothing waits for the next display tick
        Raylib.SetTargetFPS(options.Bench ? 0 : (int)MathF.Round(options.FramesPerSecond));
        audio = RaylibAudio.Open(log);
    }

    public IAudioOut Audio => audio;

    internal RaylibAudio Sound => audio;

    public void Run(HostSession session)
    {
        var engine = session.Engine;
        using var renderer = new FrameRenderer(log);
        using var input = new DeviceInput(log);
        var mode = new WindowMode();
        var probe = options.Bench ? null : GraphicsProbe.IfNeeded(engine, log, (int)MathF.Round(options.FramesPerSecond));
        engine.SceneLoaded += renderer.SceneChanged;
        try
        {
            if (engine.Runs.Playback != null && session.ReplayStart is { } restart)
            {
                mode.Follow(engine.Settings);
                new ReplayWindow(session, new ReplayControl(engine, restart), audio).Run(renderer, FrameSeconds);
                if (options.ScreenshotFile != null) Screenshot.Save(options.ScreenshotFile, log);
                return;
            }
            mode.Follow(engine.Settings);
            while (!session.ShouldStop && !Raylib.WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                engine.Services.Screen.Set(renderer.Fit);
                input.Read(engine.Input, renderer.Fit);
                if (input.FullscreenAsked)
                {
                    engine.Settings.Fullscreen = !engine.Settings.Fullscreen;
                    engine.SaveSettings();
                }
                mode.Follow(engine.Settings);
                session.BeforeFrame();
                engine.Frame(FrameSeconds());
                audio.EndFrame();
                renderer.Draw(engine.Scenes.Current);
                probe?.AfterFrame();
                session.AfterFrame(Stopwatch.GetElapsedTime(start).TotalSeconds);
            }
            if (options.ScreenshotFile != null) Screenshot.Save(options.ScreenshotFile, log);
        }
        finally
        {
            engine.SceneLoaded -= renderer.SceneChanged;
        }
    }

    private float FrameSeconds()
    {
        float dt = Raylib.GetFrameTime();
        // the first frame has no measured time, and a stall (window dragged) must not jump the game
        if (dt <= 0) return 1f / options.FramesPerSecond;
        return Math.Min(dt, 0.1f);
    }

    public void Dispose()
    {
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
