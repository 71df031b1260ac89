using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SchoolBus.Desktop.Audio;
using SchoolBus.Desktop.Render;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Desktop;

/// <summary>
/// A recorded run shown in the window, with its own keys (the run's input comes from the file, so none of
/// these reach the game): pause, speed, jumps by keyframes and the views, with a line saying where it is.
/// </summary>
public sealed class ReplayWindow(HostSession session, ReplayControl control, RaylibAudio audio)
{
    private readonly ReplayCameras cameras = new();
    private string status = "";
    private (int Tenths, int State, ReplayView View, int? Desync) shownStatus = (-1, 0, ReplayView.AsPlayed, null);

    public const string Keys = "Space pause   Up/Down speed   Left/Right -/+1 s   PgUp/PgDn -/+10 s   . one frame   C view";

    public void Run(FrameRenderer renderer, Func<float> frameSeconds)
    {
        renderer.Overlay = DrawOverlay;
        control.Restarted = engine =>
        {
            session.Adopt(engine);
            renderer.SceneChanged(engine.Scenes.Current!);
        };
        control.Seeking = on =>
        {
            if (control.Engine.Services.Audio is HeldAudio held) held.Held = on;
        };
        double shown = 0;
        long frames = 0;
        while (!Raylib.WindowShouldClose() && !Done(shown, frames))
        {
            long start = Stopwatch.GetTimestamp();
            float seconds = frameSeconds();
            ReadKeys(seconds);
            control.Advance(seconds);
            audio.EndFrame();
            renderer.ViewOverride = cameras.Pose(control.Engine);
            UpdateStatus();
            renderer.Draw(control.Engine.Scenes.Current);
            shown += seconds;
            frames++;
            session.AfterFrame(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        renderer.Overlay = null;
    }

    private bool Done(double shown, long frames) =>
        (session.Options.Seconds is double s && shown >= s - 1e-9) || (session.Options.Frames is int n && frames >= n);

    private readonly HashSet<KeyboardKey> tapped = new();

    /// <summary>Went down since the last frame, even if it came up again before this one.</summary>
    private bool Pressed(KeyboardKey key) => tapped.Contains(key) || Raylib.IsKeyPressed(key);

    private void ReadKeys(float seconds)
    {
        tapped.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed()) tapped.Add(k);
        if (Pressed(KeyboardKey.Space) || Pressed(KeyboardKey.P)) control.Paused = !control.Paused;
        if (Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.Equal) || Pressed(KeyboardKey.KpAdd)) control.Faster();
        if (Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.Minus) || Pressed(KeyboardKey.KpSubtract)) control.Slower();
        if (Pressed(KeyboardKey.Left)) control.Seek(-1);
        if (Pressed(KeyboardKey.Right)) control.Seek(1);
        if (Pressed(KeyboardKey.PageUp)) control.Seek(-10);
        if (Pressed(KeyboardKey.PageDown)) control.Seek(10);
        if (Pressed(KeyboardKey.Period) && control.Paused) control.StepFrame();
        if (Pressed(KeyboardKey.C)) cameras.Next(control.Engine);
        var move = new Vector3(Axis(KeyboardKey.D, KeyboardKey.A), Axis(KeyboardKey.R, KeyboardKey.F), Axis(KeyboardKey.W, KeyboardKey.S));
        cameras.Fly(move, Axis(KeyboardKey.L, KeyboardKey.J), Axis(KeyboardKey.K, KeyboardKey.I), seconds);
    }

    private static float Axis(KeyboardKey plus, KeyboardKey minus) => (Raylib.IsKeyDown(plus) ? 1 : 0) - (Raylib.IsKeyDown(minus) ? 1 : 0);

    /// <summary>The status line is written again only when what it says changes.</summary>
    private void UpdateStatus()
    {
        var p = control.Playback;
        int state = control.Paused ? -1 : p.Finished ? -2 : (int)(control.Speed * 100);
        var now = ((int)(control.Seconds * 10), state, cameras.View, p.FirstDesync);
        if (now == shownStatus) return;
        shownStatus = now;
        status = Status();
    }

    private string Status()
    {
        var p = control.Playback;
        var c = CultureInfo.InvariantCulture;
        string state = control.Paused ? "PAUSED" : p.Finished ? "END" : string.Format(c, "x{0:0.##}", control.Speed);
        string sync = p.FirstDesync is int s ? string.Format(c, "   DIFFERS FROM {0} s", s) : "";
        return string.Format(c, "REPLAY  level {0}   {1:F1} / {2:F1} s   {3}   view: {4}{5}",
            control.Run.Level, control.Seconds, control.Run.Keyframes.Count, state, cameras.Name, sync);
    }

    private void DrawOverlay()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, width, 34, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(status, 12, 8, 20, control.Playback.FirstDesync == null ? Raylib_cs.Color.White : new Raylib_cs.Color(255, 120, 110, 255));
        Raylib.DrawRectangle(0, height - 28, width, 28, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawText(Keys, 12, height - 22, 16, new Raylib_cs.Color(220, 220, 220, 255));
        // how far through the run, along the top bar's foot
        float through = control.Run.FrameCount == 0 ? 0 : control.Playback.NextFrame / (float)control.Run.FrameCount;
        Raylib.DrawRectangle(0, 32, (int)(width * through), 2, new Raylib_cs.Color(255, 200, 40, 255));
    }
}
