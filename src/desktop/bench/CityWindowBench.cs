using System.Diagnostics;
using Raylib_cs;
using SchoolBus.Bench;
using SchoolBus.Desktop.Input;
using SchoolBus.Desktop.Render;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Desktop.Bench;

/// <summary>One preset at one window size: the whole frame, and where measured the world alone.</summary>
public sealed record PresetFigures(int Width, int Height, GraphicsPreset Preset, int Scale, FrameStats Full, FrameStats? World, bool Mirrors = true);

/// <summary>What the city costs in the window at each size and preset, and what the same pictures cost drawn by bare Raylib.</summary>
public sealed record CityWindowFigures(
    IReadOnlyList<PresetFigures> Presets, IReadOnlyDictionary<int, FrameStats> BareByHeight, FrameStats BytesPerFrame, double MeanBytesPerFrame,
    int MeshViews, int BareDrawCalls, double TourMetres, int Gen2WhileDriving, string Sizes, int InsetsWithMirrors)
{
    public PresetFigures? Find(int height, GraphicsPreset preset, bool fullScale = true)
    {
        foreach (var p in Presets)
            if (p.Height == height && p.Preset == preset && p.Mirrors && (p.Scale == GraphicsSettings.MaxScale) == fullScale) return p;
        return null;
    }
}

/// <summary>
/// Flies one camera round the city's streets while level 1 plays itself, at 1280×720 and then at
/// 1920×1080, drawing the same frames in short turns so that a noisy machine slows all alike: the whole
/// game (world, HUD, minimap and mirrors) at each preset, the world alone at Low and Medium, and bare
/// Raylib drawing the same meshes with a plain shader. At 1280×720 Medium is also drawn with the
/// mirrors off, and at 1920×1080 at the render scale a first start would pick on this machine (timed, as
/// the first start times it, at full scale and at the smaller scale the pick compares it with).
/// </summary>
public static class CityWindowBench
{
    public const int WarmFrames = 90;
    public const int PassFrames = 60;
    public const int Rounds = 6;

    /// <summary>The camera's pace along the streets, m/s.</summary>
    public const float TourSpeed = 12f;

    private const float FrameTime = 1f / 60f;
    private const string ObjectiveOk = "OkButton";
    private const int ResizeFrameLimit = 240;

    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];
    private static readonly GraphicsPreset[] AllPresets = [GraphicsPreset.Low, GraphicsPreset.Medium, GraphicsPreset.High];

    /// <param name="screenshot">Where to save the last frame of the first whole-game pass, if anywhere.</param>
    public static CityWindowFigures Run(RaylibWindow window, EngineServices services, ILog log, string? screenshot)
    {
        var engine = new Engine(services);
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelEvents.LevelNoKey, 1);
        using var renderer = new FrameRenderer(log);
        engine.SceneLoaded += renderer.SceneChanged;
        var scene = engine.Scenes.LoadNow(GameScenes.City);
        var tour = new CameraTour(CityTourPath.Of(scene), TourSpeed * FrameTime);
        var lens = BenchCamera(scene);
        // the traffic gathers round the touring camera, so the frames measured show it
        var traffic = scene.FindScript<SchoolBus.Traffic.TrafficDirector>();
        if (traffic != null) traffic.Focus = lens.Node;
        using var input = new DeviceInput(log);
        var graphics = engine.Settings.Graphics;

        var bytes = new List<double>();
        var presets = new List<PresetFigures>();
        var bareByHeight = new Dictionary<int, FrameStats>();
        var sizesShown = new List<string>();

        void GameFrame(int frame, List<double>? times, bool measureBytes)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var (eye, rotation) = tour.PoseAt(frame);
            lens.Node.Position = eye;
            lens.Node.Rotation = rotation;
            engine.Services.Screen.Set(renderer.Fit);
            input.Read(engine.Input, renderer.Fit);
            engine.Frame(FrameTime);
            window.Sound.EndFrame();
            renderer.Draw(engine.Scenes.Current);
            if (measureBytes) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        graphics.Preset = GraphicsPreset.Medium;
        graphics.RenderScale = GraphicsSettings.MaxScale;
        for (int f = 0; f < WarmFrames; f++)
        {
            // the player's first tap: the objective is read and put away, as before any drive
            if (f == WarmFrames / 4) scene.FindActive(ObjectiveOk)?.Get<TapButton>()?.Press();
            GameFrame(f, null, false);
        }
        var trafficRoot = traffic?.Node;
        using var yardstick = new BareCity(scene, view => trafficRoot != null && view.Node.IsWithin(trafficRoot));
        void BareFrame(int frame, List<double>? times)
        {
            long start = Stopwatch.GetTimestamp();
            var (eye, rotation) = tour.PoseAt(frame);
            yardstick.DrawFrame(eye, rotation, lens);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        int gen2 = GC.CollectionCount(2);
        int insets = 0;
        bool shot = false;
        foreach (var (width, height) in Sizes)
        {
            if (!Resize(width, height, f => GameFrame(f, null, false)))
            {
                log.Warn($"bench: the window could not be made {width}x{height} (the screen may be smaller); left out");
                continue;
            }
            sizesShown.Add($"{width}x{height}");
            // the first start's measurement, as the probe makes it, from Medium at full scale in the city
            var probe = new List<double>();
            graphics.Preset = GraphicsPreset.Medium;
            graphics.RenderScale = GraphicsSettings.MaxScale;
            // at full scale, then at the smaller scale it also times, in the frames one timing took before,
            // so that the game is as far on as ever when the passes below start
            var probeSmaller = new List<double>();
            const int half = WarmFrames / 2;
            for (int f = 0; f < WarmFrames; f++)
            {
                if (f == half) graphics.RenderScale = GraphicsPick.ProbeScale;
                GameFrame(WarmFrames + f, f % half >= half / 3 ? f < half ? probe : probeSmaller : null, false);
            }
            for (int f = 0; f < WarmFrames / 3; f++) BareFrame(WarmFrames + f, null);
            int picked = GraphicsPick.From(FrameStats.Of(probe).Median / GraphicsPick.LevelOverMenu,
                FrameStats.Of(probeSmaller).Median / GraphicsPick.LevelOverMenu).Scale;

            var runs = new List<(GraphicsPreset Preset, int Scale, bool World, bool Mirrors, List<double> Full, List<double> WorldTimes)>();
            foreach (var preset in AllPresets) runs.Add((preset, GraphicsSettings.MaxScale, preset != GraphicsPreset.High, true, new(), new()));
            if (height == 720) runs.Add((GraphicsPreset.Medium, GraphicsSettings.MaxScale, false, false, new(), new()));
            if (picked < GraphicsSettings.MaxScale) runs.Add((GraphicsPreset.Medium, picked, false, true, new(), new()));
            var bare = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                // rounds spread round the whole tour; in each, every pass draws the same frames
                int first = WarmFrames + round * (tour.FramesPerLap / Rounds);
                foreach (var run in runs)
                {
                    graphics.Preset = run.Preset;
                    graphics.RenderScale = run.Scale;
                    engine.Settings.Mirrors = run.Mirrors;
                    renderer.DrawUi = true;
                    // one pass only: a second over the same frames finds most of their texts laid out already, and
                    // would halve the mean whenever a first start would pick a smaller scale here
                    bool measureBytes = height == 720 && run.Preset == GraphicsPreset.Medium && run.Mirrors && run.Scale == GraphicsSettings.MaxScale;
                    for (int f = first; f < first + PassFrames; f++) GameFrame(f, run.Full, measureBytes);
                    if (run.Mirrors) insets = Math.Max(insets, renderer.InsetsDrawn);
                    if (!shot && screenshot != null && measureBytes)
                    {
                        Screenshot.Save(screenshot, log);
                        shot = true;
                    }
                    if (!run.World) continue;
                    renderer.DrawUi = false;
                    for (int f = first; f < first + PassFrames; f++) GameFrame(f, run.WorldTimes, false);
                }
                renderer.DrawUi = true;
                for (int f = first; f < first + PassFrames; f++) BareFrame(f, bare);
            }
            foreach (var run in runs)
                presets.Add(new PresetFigures(width, height, run.Preset, run.Scale, FrameStats.Of(run.Full), run.World ? FrameStats.Of(run.WorldTimes) : null, run.Mirrors));
            engine.Settings.Mirrors = true;
            bareByHeight[height] = FrameStats.Of(bare);
        }
        gen2 = GC.CollectionCount(2) - gen2;
        Resize(Sizes[0].Width, Sizes[0].Height, f => GameFrame(f, null, false));
        engine.SceneLoaded -= renderer.SceneChanged;
        return new CityWindowFigures(presets, bareByHeight, FrameStats.Of(bytes), bytes.Count > 0 ? bytes.Average() : 0,
            scene.AllParts<MeshView>().Count(), yardstick.DrawCalls, tour.Length, gen2, string.Join(", ", sizesShown), insets);
    }

    /// <summary>Asks for the window size and draws until it has it; false if it never comes.</summary>
    private static bool Resize(int width, int height, Action<int> frame)
    {
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) return true;
        Raylib.SetWindowSize(width, height);
        for (int f = 0; f < ResizeFrameLimit; f++)
        {
            frame(f);
            if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) return true;
        }
        return false;
    }

    /// <summary>A camera above every other, with the lens of the one the scene draws through.</summary>
    private static ViewCamera BenchCamera(Scene scene)
    {
        var live = ViewCamera.Live(scene.AllParts<ViewCamera>().ToList()) ?? new ViewCamera();
        var node = scene.AddRoot("BenchCamera");
        return node.Add(new ViewCamera
        {
            FieldOfView = live.FieldOfView,
            Near = live.Near,
            Far = live.Far,
            Background = live.Background,
            Depth = int.MaxValue,
        });
    }
}
