using System.Globalization;
using SchoolBus.Bench;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using static SchoolBus.Bench.BenchSheet;

namespace SchoolBus.Desktop.Bench;

/// <summary>
/// The whole benchmark in one run, so that ratios compare figures taken on the same machine at the same
/// time: headless play of every level, start-up against a bare window, and the city in the window
/// against bare Raylib. It works in a folder of its own and leaves the player's data alone.
/// </summary>
public static class BenchSuite
{
    public const string DefaultFile = "bench.json";

    private const double FrameBudgetMs = 1000.0 / 60;
    private const double HighOverLowTarget = 2.0;

    /// <summary>The renderer's world frame against bare Raylib's before the look was added (0.74–0.97 measured): Low may not be slower.</summary>
    private const double TodaysRatio = 0.97;
    private const double HeadlessSpeedTarget = 300;
    private const double StartupRatioTarget = 1.3, AotStartupRatioTarget = 1.1;
    private const double BytesPerFrameTarget = 64;
    private const int WarmUpLevel = 4;
    private const int WarmUpPlays = 3;
    private const int ReloadRestarts = 20;
    private const double ResizeGrowthTargetMb = 5;
    private const double LevelMemoryRatioTarget = 1.3;

    public static int Run(HostOptions options, ILog log)
    {
        string work = Directory.CreateTempSubdirectory("schoolbus-bench-").FullName;
        try
        {
            string loadBefore = MachineLoad();
            int gen2 = GC.CollectionCount(2);
            // every play sends its statistics as a consenting player's go, to a collector that never answers
            List<LevelPlay> plays;
            LevelPlay cold;
            using (var collector = new HangingCollector())
            {
                // the first plays run on code the runtime has not optimised yet; they are shown, not judged
                cold = HeadlessPlay.Play(WarmUpLevel, collector.Endpoint);
                for (int i = 1; i < WarmUpPlays; i++) HeadlessPlay.Play(WarmUpLevel, collector.Endpoint);
                plays = Enumerable.Range(1, LevelTable.Count).Select(level => HeadlessPlay.Play(level, collector.Endpoint)).ToList();
            }
            // the recorder's and the playback's code runs first here, and until the runtime has optimised it
            // it allocates what optimised code keeps off the heap: a first round warms it, the second is judged
            ReplayBench.Measure(WarmUpLevel);
            var replay = ReplayBench.Measure(WarmUpLevel);
            var sound = SoundBench.Measure();
            StartupFigures? startup = null;
            CityWindowFigures? city = null;
            ResizeFigures? resize = null;
            ReloadFigures? reloads = null;
            LevelMemoryFigures? level = null;
            if (!options.Headless)
            {
                startup = StartupBench.Measure(Path.Combine(work, "startup"), log);
                level = LevelMemoryBench.Measure(Path.Combine(work, "level"), log);
                using var window = new RaylibWindow(options with { Bench = true }, log);
                // the city is measured with busy traffic
                var services = HostServices.Create(options with { DataDir = Path.Combine(work, "city"), Autoplay = true, Traffic = TrafficDensity.Busy }, log, window.Audio);
                city = CityWindowBench.Run(window, services, log, options.ScreenshotFile);
                resize = WindowMemoryBench.Resize(window, services, log);
                reloads = WindowMemoryBench.Reloads(window, services, log, ReloadRestarts);
            }
            gen2 = GC.CollectionCount(2) - gen2;

            var sheet = Fill(cold, plays, startup, city, gen2, ProcessMemory.Peak);
            Sound(sheet, sound);
            sheet.Row("headless play's statistics", "consented, to a collector that never answers");
            Replay(sheet, replay);
            if (level != null) LevelMemory(sheet, level);
            if (resize != null) Resize(sheet, resize);
            if (reloads != null) WindowSoak.Rows(sheet, reloads);
            // other work on the machine slows every figure; the ratios hold better than the times
            sheet.Row("machine load, start / end", $"{loadBefore} / {MachineLoad()} on {Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)} cores");
            Console.Out.WriteLine();
            Console.Out.Write(sheet.Table());
            string file = options.BenchOut ?? DefaultFile;
            sheet.WriteJson(file);
            Console.Out.WriteLine("bench: wrote " + Path.GetFullPath(file));
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Replay(BenchSheet sheet, ReplayFigures replay)
    {
        string level = replay.Level.ToString(CultureInfo.InvariantCulture);
        sheet.Row($"replay, level {level}: recording adds per frame", $"{Number(replay.RecorderBytesPerFrame, "0.0")} B ({Number(replay.RecordingBytesPerFrame, "0")} B with, {Number(replay.PlainBytesPerFrame, "0")} B without)",
            "<= 1 B", replay.RecorderBytesPerFrame <= 1);
        sheet.Row($"replay, level {level}: file", $"{Number(replay.FileBytes / 1024.0, "0.0")} KB for {Number(replay.SimulatedSeconds, "0")} s");
        sheet.Row($"replay, level {level}: headless playback", $"{Number(replay.PlaybackSpeed, "0")}x real time{(replay.Matches ? ", every keyframe agrees" : ", DIFFERS")}",
            $">= {Number(HeadlessSpeedTarget, "0")}x", replay.PlaybackSpeed >= HeadlessSpeedTarget && replay.Matches);
        sheet.Data("replay", new Dictionary<string, object?>
        {
            ["level"] = replay.Level,
            ["recorderBytesPerFrame"] = Math.Round(replay.RecorderBytesPerFrame, 2),
            ["fileBytes"] = replay.FileBytes,
            ["playbackSpeed"] = Math.Round(replay.PlaybackSpeed, 1),
            ["matches"] = replay.Matches,
        });
    }

    private static void Sound(BenchSheet sheet, SoundFigures sound)
    {
        sheet.Row($"sound mixing, up to {sound.Voices.ToString(CultureInfo.InvariantCulture)} voices",
            $"{Number(sound.MsPerSecond)} ms per second of sound ({Number(100 * sound.CoreShare, "0.0")} % of a core), {Number(sound.BytesPerSecond, "0")} B/s allocated");
        sheet.Data("sound", new Dictionary<string, object?>
        {
            ["voices"] = sound.Voices,
            ["msPerSecond"] = Math.Round(sound.MsPerSecond, 2),
            ["bytesPerSecond"] = Math.Round(sound.BytesPerSecond, 0),
        });
    }

    private static BenchSheet Fill(LevelPlay cold, List<LevelPlay> plays, StartupFigures? startup, CityWindowFigures? city, int gen2, long peak)
    {
        var sheet = new BenchSheet();
        sheet.Data("machine", new Dictionary<string, object?>
        {
            ["cores"] = Environment.ProcessorCount,
            ["os"] = Environment.OSVersion.VersionString,
            ["runtime"] = Environment.Version.ToString(),
        });
        if (city != null) City(sheet, city);

        sheet.Row($"headless play, level {cold.Level.ToString(CultureInfo.InvariantCulture)}, first in the process",
            $"{cold.Outcome} after {Number(cold.SimulatedSeconds, "0")} s: {Number(cold.Speed, "0")}x real time");
        foreach (var play in plays)
        {
            sheet.Row($"headless play, level {play.Level.ToString(CultureInfo.InvariantCulture)}",
                $"{play.Outcome} after {Number(play.SimulatedSeconds, "0")} s: {Number(play.Speed, "0")}x real time",
                $">= {Number(HeadlessSpeedTarget, "0")}x", play.Speed >= HeadlessSpeedTarget);
        }
        sheet.Row("allocated per headless frame", $"{Number(plays.Average(p => p.BytesPerFrame), "0")} B mean");
        sheet.Data("headlessFirstPlaySpeed", Math.Round(cold.Speed, 1));
        sheet.Data("headless", plays.Select(p => new Dictionary<string, object?>
        {
            ["level"] = p.Level,
            ["outcome"] = p.Outcome,
            ["simulatedSeconds"] = Math.Round(p.SimulatedSeconds, 2),
            ["wallSeconds"] = Math.Round(p.WallSeconds, 3),
            ["frames"] = p.Frames,
            ["speed"] = Math.Round(p.Speed, 1),
            ["bytesPerFrame"] = Math.Round(p.BytesPerFrame, 1),
        }).ToList());

        if (startup != null)
        {
            // the bare window is this same program, so both are built the same way
            double target = StartupBench.Build == StartupBench.Aot ? AotStartupRatioTarget : StartupRatioTarget;
            sheet.Row($"start-up to first menu frame, {StartupBench.Build} build", $"{Number(startup.Game.Median, "0")} ms (p95 {Number(startup.Game.P95, "0")})");
            sheet.Row($"bare window to first frame, {StartupBench.Build} build", $"{Number(startup.Bare.Median, "0")} ms (p95 {Number(startup.Bare.P95, "0")})");
            sheet.Row("  start-up ratio", Number(startup.Ratio), $"<= {Number(target, "0.0")}", startup.Ratio <= target);
            sheet.Data("startupMs", new Dictionary<string, object?>
            {
                ["game"] = Stats(startup.Game),
                ["bare"] = Stats(startup.Bare),
                ["ratio"] = Math.Round(startup.Ratio, 3),
                ["build"] = StartupBench.Build,
            });
        }

        sheet.Row("gen-2 collections in the run", gen2.ToString(CultureInfo.InvariantCulture));
        sheet.Row("peak resident memory", $"{Number(peak / 1048576.0, "0")} MB");
        sheet.Data("gen2Collections", gen2);
        sheet.Data("peakResidentBytes", peak);
        return sheet;
    }

    private static void City(BenchSheet sheet, CityWindowFigures city)
    {
        string Ms(FrameStats f) => $"{Number(f.Median)} / {Number(f.P95)} ms";
        var rows = new List<Dictionary<string, object?>>();
        foreach (var p in city.Presets)
        {
            var bare = city.BareByHeight[p.Height];
            string size = $"{p.Width.ToString(CultureInfo.InvariantCulture)}x{p.Height.ToString(CultureInfo.InvariantCulture)}";
            string what = $"city {size}, {p.Preset} at {p.Scale.ToString(CultureInfo.InvariantCulture)} %{(p.Mirrors ? "" : ", mirrors off")}";
            // Medium is judged at 1280x720 at full scale, and larger at the scale a first start picks there
            var mediumDefault = p.Height == 720 ? city.Find(p.Height, GraphicsPreset.Medium) : city.Find(p.Height, GraphicsPreset.Medium, fullScale: false) ?? city.Find(p.Height, GraphicsPreset.Medium);
            bool judged = p == mediumDefault;
            if (judged) sheet.Row($"{what} (median / p95)", $"{Ms(p.Full)} ({Number(1000 / p.Full.Median, "0")} fps)", $"p95 <= {Number(FrameBudgetMs, "0.0")} ms", p.Full.P95 <= FrameBudgetMs);
            else sheet.Row($"{what} (median / p95)", $"{Ms(p.Full)} ({Number(1000 / p.Full.Median, "0")} fps)");
            if (p.World is { } world)
            {
                double ratio = world.Median / bare.Median;
                if (p.Preset == GraphicsPreset.Low)
                    sheet.Row($"  world only, to bare Raylib", $"{Ms(world)}: {Number(ratio)} of bare", $"<= {Number(TodaysRatio)} (as before)", ratio <= TodaysRatio);
                else sheet.Row($"  world only, to bare Raylib", $"{Ms(world)}: {Number(ratio)} of bare");
            }
            rows.Add(new Dictionary<string, object?>
            {
                ["resolution"] = size,
                ["preset"] = p.Preset.ToString(),
                ["renderScale"] = p.Scale,
                ["mirrors"] = p.Mirrors,
                ["fullFrameMs"] = Stats(p.Full),
                ["worldFrameMs"] = p.World is { } w ? Stats(w) : null,
                ["bareFrameMs"] = Stats(bare),
                ["ratioToBareMedian"] = Math.Round(p.Full.Median / bare.Median, 3),
            });
        }
        foreach (var (height, bare) in city.BareByHeight)
        {
            sheet.Row($"bare Raylib, {height.ToString(CultureInfo.InvariantCulture)} lines, plain shader", $"{Ms(bare)} ({city.BareDrawCalls.ToString(CultureInfo.InvariantCulture)} draws)");
            if (city.Find(height, GraphicsPreset.High) is { } high && city.Find(height, GraphicsPreset.Low) is { } low)
            {
                double ratio = high.Full.Median / low.Full.Median;
                sheet.Row($"  High to Low, {height.ToString(CultureInfo.InvariantCulture)} lines (median)", Number(ratio), $"<= {Number(HighOverLowTarget, "0.0")}", ratio <= HighOverLowTarget);
            }
        }
        sheet.Row("allocated per frame while driving", $"{Number(city.BytesPerFrame.Median, "0")} B median, {Number(city.MeanBytesPerFrame, "0")} B mean",
            $"mean <= {Number(BytesPerFrameTarget, "0")} B", city.MeanBytesPerFrame <= BytesPerFrameTarget);
        sheet.Row("gen-2 collections while driving", city.Gen2WhileDriving.ToString(CultureInfo.InvariantCulture));
        sheet.Row("world insets drawn in a frame (minimap, mirrors)", city.InsetsWithMirrors.ToString(CultureInfo.InvariantCulture));
        sheet.Data("city", new Dictionary<string, object?>
        {
            ["sizes"] = city.Sizes,
            ["tourMetres"] = Math.Round(city.TourMetres, 1),
            ["framesPerPass"] = CityWindowBench.PassFrames * CityWindowBench.Rounds,
            ["meshViews"] = city.MeshViews,
            ["bareDrawCalls"] = city.BareDrawCalls,
            ["insetsDrawn"] = city.InsetsWithMirrors,
            ["presets"] = rows,
            ["bytesPerFrameMedian"] = city.BytesPerFrame.Median,
            ["bytesPerFrameMean"] = Math.Round(city.MeanBytesPerFrame, 1),
            ["gen2WhileDriving"] = city.Gen2WhileDriving,
        });
    }

    private static void LevelMemory(BenchSheet sheet, LevelMemoryFigures level)
    {
        sheet.Row($"level 1 peak resident ({level.Preset} at {level.Scale.ToString(CultureInfo.InvariantCulture)} %), game / bare window with its meshes",
            $"{Number(level.GamePeakBytes / 1048576.0, "0")} / {Number(level.BarePeakBytes / 1048576.0, "0")} MB");
        sheet.Row("  level memory ratio", Number(level.Ratio), $"<= {Number(LevelMemoryRatioTarget, "0.0")}", level.Ratio <= LevelMemoryRatioTarget);
        sheet.Data("levelPeakResidentBytes", new Dictionary<string, object?>
        {
            ["game"] = level.GamePeakBytes,
            ["bare"] = level.BarePeakBytes,
            ["preset"] = level.Preset.ToString(),
            ["renderScale"] = level.Scale,
        });
    }

    private static void Resize(BenchSheet sheet, ResizeFigures resize)
    {
        double growth = resize.GrowthBytes / 1048576.0;
        sheet.Row($"menu resident, before / after {resize.Sizes.ToString(CultureInfo.InvariantCulture)} window sizes",
            $"{Number(resize.BeforeBytes / 1048576.0, "0")} / {Number(resize.AfterBytes / 1048576.0, "0")} MB (at most {resize.MostFontSizes.ToString(CultureInfo.InvariantCulture)} font sizes held)");
        sheet.Row("  growth from resizing", $"{Number(growth, "0.0")} MB", $"<= {Number(ResizeGrowthTargetMb, "0")} MB", growth <= ResizeGrowthTargetMb);
        sheet.Data("resize", new Dictionary<string, object?>
        {
            ["sizes"] = resize.Sizes,
            ["beforeBytes"] = resize.BeforeBytes,
            ["afterBytes"] = resize.AfterBytes,
            ["mostFontSizes"] = resize.MostFontSizes,
        });
    }

    /// <summary>The one-minute load average, where the system tells it.</summary>
    private static string MachineLoad()
    {
        const string LoadFile = "/proc/loadavg";
        return File.Exists(LoadFile) ? File.ReadAllText(LoadFile).Split(' ')[0] : "?";
    }

    private static Dictionary<string, double> Stats(FrameStats f) => new()
    {
        ["median"] = Math.Round(f.Median, 3),
        ["p95"] = Math.Round(f.P95, 3),
    };
}
