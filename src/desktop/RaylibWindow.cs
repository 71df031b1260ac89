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

    /// <summary>What the library may print: its warnings and errors.</summary>
    public const TraceLogLevel LogLevel = TraceLogLevel.Warning;

    // smaller, the HUD's smallest captions fall below about 12 pixels and stop reading at a glance
    private const int MinWidth = 960, MinHeight = 540;

    private readonly HostOptions options;
    private readonly ILog log;
    private readonly RaylibAudio audio;
    private readonly FirstFrameBakes? bakes;

    /// <param name="bakes">The first screen's atlases and buffers, made on the worker; the window's renderer takes them over.</param>
    public RaylibWindow(HostOptions options, ILog log, FirstFrameBakes? bakes = null)
    {
        this.options = options;
        this.log = log;
        this.bakes = bakes;
        // Raylib carries on after a failed start and crashes later, so a missing display is caught here
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); use --headless to run without one");
        Raylib.SetTraceLogLevel(LogLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow((int)UiCanvas.ReferenceWidth, (int)UiCanvas.ReferenceHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is DISPLAY set?)");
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
        if (GamepadMappingFile.Load(engine.Services.Files, log) is { } mappings && Raylib.SetGamepadMappings(mappings) <= 0)
            log.Warn("gamepads: the mappings in " + GamepadMappingFile.FileName + " were not taken");
        using var renderer = new FrameRenderer(log, bakes);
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
                // after the first frame, which the player waits for; the taskbar and a resize can wait a frame
                if (session.FramesRun == 1)
                {
                    Raylib.SetWindowMinSize(MinWidth, MinHeight);
                    SetIcon();
                }
            }
            if (options.ScreenshotFile != null) Screenshot.Save(options.ScreenshotFile, log);
        }
        finally
        {
            engine.SceneLoaded -= renderer.SceneChanged;
        }
    }

    private void SetIcon()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "schoolbus.png");
        if (!File.Exists(file))
        {
            log.Warn("the window's icon " + file + " is missing");
            return;
        }
        var icon = Raylib.LoadImage(file);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    public void ShowMessage(string text)
    {
        const int size = 22, margin = 48, lineGap = 8;
        var lines = Wrapped(text, size, Raylib.GetScreenWidth() - 2 * margin);
        var shown = Stopwatch.StartNew();
        Raylib.SetTargetFPS(30);
        while (!Raylib.WindowShouldClose() && shown.Elapsed < TimeSpan.FromMinutes(1))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 34, 52, 255));
            for (int i = 0; i < lines.Count; i++)
                Raylib.DrawText(lines[i], margin, margin + i * (size + lineGap), size, Raylib_cs.Color.RayWhite);
            Raylib.DrawText("Press any key to close.", margin, Raylib.GetScreenHeight() - margin - size, size, Raylib_cs.Color.Gray);
            Raylib.EndDrawing();
            // a key or a click held from before the crash does not count: only a new press
            if (shown.Elapsed > TimeSpan.FromSeconds(0.5) && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
        }
    }

    /// <summary>The text broken into lines that fit the width in the built-in font, long paths broken anywhere.</summary>
    private static List<string> Wrapped(string text, int size, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(next, size) <= width)
            {
                line = next;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, size) > width)
            {
                int fit = line.Length - 1;
                while (fit > 1 && Raylib.MeasureText(line[..fit], size) > width) fit--;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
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
