using System.Diagnostics;
using Raylib_cs;
using SchoolBus.Bench;
using SchoolBus.Desktop.Input;
using SchoolBus.Desktop.Render;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;
using SchoolBus.Traffic;

namespace SchoolBus.Desktop.Bench;

/// <summary>What the city costs in the window, and what the same pictures cost drawn by bare Raylib.</summary>
public sealed record CityWindowFigures(
    FrameStats Full, FrameStats World, FrameStats Bare, FrameStats BytesPerFrame, double MeanBytesPerFrame,
    int MeshViews, int BareDrawCalls, double TourMetres, int Gen2WhileDriving, FrameStats NoMirrors, int InsetsWithMirrors,
    double Cars, double Pedestrians);

/// <summary>
/// Flies one camera round the city's streets while level 1 plays itself, in four passes over the
/// same frames, taken in short turns so that a noisy machine slows all alike: the whole game (world,
/// HUD, minimap and mirrors), the same with the mirrors off, the game drawing only its world, and bare
/// Raylib drawing the same meshes.
/// </summary>
public static class CityWindowBench
{
    public const int WarmFrames = 90;
    public const int PassFrames = 90;
    public const int Rounds = 12;

    /// <summary>The camera's pace along the streets, m/s.</summary>
    public const float TourSpeed = 12f;

    private const float FrameTime = 1f / 60f;
    private const string ObjectiveOk = "OkButton";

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
        var traffic = scene.FindScript<TrafficDirector>();
        if (traffic != null) traffic.Focus = lens.Node;
        var cars = new List<double>();
        var people = new List<double>();
        using var input = new DeviceInput(log);

        var full = new List<double>();
        var noMirrors = new List<double>();
        int insets = 0;
        var world = new List<double>();
        var bare = new List<double>();
        var bytes = new List<double>();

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
            if (!measureBytes || traffic == null) return;
            cars.Add(traffic.Fleet.ActiveCount);
            people.Add(traffic.Walkers.ActiveCount);
        }

        for (int f = 0; f < WarmFrames; f++)
        {
            // the player's first tap: the objective is read and put away, as before any drive
            if (f == WarmFrames / 4) scene.FindActive(ObjectiveOk)?.Get<TapButton>()?.Press();
            GameFrame(f, null, false);
        }
        var trafficRoot = traffic?.Node;
        using var yardstick = new BareCity(scene, view => trafficRoot != null && Under(view.Node, trafficRoot));
        void BareFrame(int frame, List<double>? times)
        {
            long start = Stopwatch.GetTimestamp();
            var (eye, rotation) = tour.PoseAt(frame);
            yardstick.DrawFrame(eye, rotation, lens);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        for (int f = 0; f < WarmFrames; f++) BareFrame(f, null);

        int gen2 = GC.CollectionCount(2);
        for (int round = 0; round < Rounds; round++)
        {
            // rounds spread round the whole tour; in each, the three passes draw the same frames
            int first = WarmFrames + round * (tour.FramesPerLap / Rounds);
            renderer.DrawUi = true;
            engine.Settings.Mirrors = true;
            for (int f = first; f < first + PassFrames; f++) GameFrame(f, full, true);
            insets = Math.Max(insets, renderer.InsetsDrawn);
            if (round == 0 && screenshot != null) Screenshot.Save(screenshot, log);
            engine.Settings.Mirrors = false;
            for (int f = first; f < first + PassFrames; f++) GameFrame(f, noMirrors, false);
            engine.Settings.Mirrors = true;
            renderer.DrawUi = false;
            for (int f = first; f < first + PassFrames; f++) GameFrame(f, world, false);
            for (int f = first; f < first + PassFrames; f++) BareFrame(f, bare);
        }
        gen2 = GC.CollectionCount(2) - gen2;
        engine.SceneLoaded -= renderer.SceneChanged;
        return new CityWindowFigures(FrameStats.Of(full), FrameStats.Of(world), FrameStats.Of(bare), FrameStats.Of(bytes),
            bytes.Average(), scene.AllParts<MeshView>().Count(), yardstick.DrawCalls, tour.Length, gen2, FrameStats.Of(noMirrors), insets,
            cars.Count > 0 ? cars.Average() : 0, people.Count > 0 ? people.Average() : 0);
    }

    private static bool Under(Node node, Node root)
    {
        for (Node? n = node; n != null; n = n.Parent)
            if (n == root) return true;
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
