using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SchoolBus.Bench;
using SchoolBus.Desktop.Render;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Desktop.Bench;

/// <summary>Peak resident memory of level 1 played in the window, and of a bare window holding its meshes.</summary>
public sealed record LevelMemoryFigures(long GamePeakBytes, long BarePeakBytes, GraphicsPreset Preset, int Scale)
{
    public double Ratio => GamePeakBytes / (double)Math.Max(BarePeakBytes, 1);
}

/// <summary>
/// Each in a process of its own, started from this program so both are built the same way: the game
/// straight into level 1 on the autopilot for ten seconds, and a bare Raylib window that builds the
/// same scene, uploads its meshes and textures, lets go of the scene and draws them. The game plays at
/// the preset a player gets in the window it opens in, chosen beforehand: left to the first start's
/// measurement, the pick (and with it the figure) would follow how busy the machine is.
/// </summary>
public static class LevelMemoryBench
{
    public const string BareArgument = "--bare-city";
    public const string PeakPrefix = "resident memory peak ";
    private const int Frames = 600;

    /// <summary>What a first start in a 1280x720 window picks on a machine that keeps a level inside the frame budget.</summary>
    public const GraphicsPreset Preset = GraphicsPreset.Medium;

    public const int Scale = GraphicsSettings.MaxScale;

    public static LevelMemoryFigures? Measure(string dataDir, ILog log)
    {
        var settings = SettingsFile.Load(new DiskDataFolder(dataDir), log);
        settings.Current.Graphics.Choose(Preset, Scale);
        settings.Save();
        var game = SelfProcess.Run(["--data-dir", dataDir, "--scene", GameScenes.City, "--pref", LevelEvents.LevelNoKey + "=1", "--autoplay",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--report-memory"]);
        var bare = SelfProcess.Run([BareArgument]);
        if (Peak(game.Output) is long g && Peak(bare.Output) is long b) return new LevelMemoryFigures(g, b, Preset, Scale);
        log.Warn($"level memory: a child said no peak (game exit {game.Exit.ToString(CultureInfo.InvariantCulture)}, bare exit {bare.Exit.ToString(CultureInfo.InvariantCulture)})");
        return null;
    }

    public static string PeakLine() => PeakPrefix + ProcessMemory.Peak.ToString(CultureInfo.InvariantCulture);

    private static long? Peak(string output)
    {
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(PeakPrefix, StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(PeakPrefix.Length).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long bytes))
                return bytes;
        return null;
    }

    /// <summary>The bare child: level 1's meshes and textures on the GPU, drawn from its camera, and nothing else kept.</summary>
    public static int RunBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)UiCanvas.ReferenceWidth, (int)UiCanvas.ReferenceHeight, "bare city");
        var (city, eye, rotation, lens) = Upload();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        NativeHeap.Trim();
        using (city)
            for (int f = 0; f < Frames; f++) city.DrawFrame(eye, rotation, lens);
        Console.Out.WriteLine(PeakLine());
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Builds the scene in a throwaway engine and keeps only its GPU copies and its camera's pose and lens.</summary>
    private static (BareCity City, Vector3 Eye, Quaternion Rotation, ViewCamera Lens) Upload()
    {
        var engine = new Engine(new EngineServices { Log = new MemoryLog(), Launch = new LaunchOptions { Autoplay = true } });
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelEvents.LevelNoKey, 1);
        var scene = engine.Scenes.LoadNow(GameScenes.City);
        engine.Frame(1f / 60);
        var live = ViewCamera.Live(scene.AllParts<ViewCamera>().ToList()) ?? throw new InvalidOperationException("level 1 has no camera");
        var lens = new ViewCamera { FieldOfView = live.FieldOfView, Near = live.Near, Far = live.Far, Background = live.Background };
        return (new BareCity(scene), live.Node.Position, live.Node.Rotation, lens);
    }
}
