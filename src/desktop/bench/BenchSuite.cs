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
    private const double RendererRatioTarget = 1.15;
    private const double HeadlessSpeedTarget = 300;
    private const double StartupRatioTarget = 1.3;
    private const double BytesPerFrameTarget = 64;
    private const int WarmUpLevel = 4;
    private const int WarmUpPlays = 3;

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
            var sound = SoundBench.Measure();
            StartupFigures? startup = null;
            CityWindowFigures? city = null;
            if (!options.Headless)
            {
                startup = StartupBench.Measure(Path.Combine(work, "startup"), log);
                using var window = new RaylibWindow(options with { Bench = true }, log);
                var services = HostServices.Create(options with { DataDir = Path.Combine(work, "city"), Autoplay = true, Traffic = TrafficDensity.Busy }, log, window.Audio);
                city = CityWindowBench.Run(window, services, log, options.ScreenshotFile);
            }
            gen2 = GC.CollectionCount(2) - gen2;

            var sheet = Fill(cold, plays, startup, city, gen2, ProcessMemory.Peak);
            Sound(sheet, sound);
            sheet.Row("headless play's statistics", "consented, to a collector that never answers");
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
            sheet.Row("start-up to first menu frame", $"{Number(startup.Game.Median, "0")} ms (p95 {Number(startup.Game.P95, "0")})");
            sheet.Row("bare window to first frame", $"{Number(startup.Bare.Median, "0")} ms (p95 {Number(startup.Bare.P95, "0")})");
            sheet.Row("  start-up ratio", Number(startup.Ratio), $"<= {Number(StartupRatioTarget, "0.0")}", startup.Ratio <= StartupRatioTarget);
            sheet.Data("startupMs", new Dictionary<string, object?>
            {
                ["game"] = Stats(startup.Game),
                ["bare"] = Stats(startup.Bare),
                ["ratio"] = Math.Round(startup.Ratio, 3),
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
        double median = city.World.Median / city.Bare.Median, p95 = city.World.P95 / city.Bare.P95;
        sheet.Row("traffic in the frames measured (busy)", $"{Number(city.Cars, "0")} cars, {Number(city.Pedestrians, "0")} pedestrians");
        sheet.Row("city frame, world + HUD (median / p95)", $"{Ms(city.Full)} ({Number(1000 / city.Full.Median, "0")} fps)",
            $"p95 <= {Number(FrameBudgetMs, "0.0")} ms", city.Full.P95 <= FrameBudgetMs);
        sheet.Row("city frame, mirrors off", $"{Ms(city.NoMirrors)}; with them {Number(city.Full.Median - city.NoMirrors.Median)} ms more, median ({city.InsetsWithMirrors.ToString(CultureInfo.InvariantCulture)} insets drawn with the minimap)");
        sheet.Row("city frame, world only", Ms(city.World));
        sheet.Row("bare Raylib, same meshes, cars and camera", $"{Ms(city.Bare)} ({city.BareDrawCalls.ToString(CultureInfo.InvariantCulture)} draws)");
        sheet.Row("  renderer ratio (median / p95)", $"{Number(median)} / {Number(p95)}", $"<= {Number(RendererRatioTarget)}", median <= RendererRatioTarget);
        sheet.Row("allocated per frame while driving", $"{Number(city.BytesPerFrame.Median, "0")} B median, {Number(city.MeanBytesPerFrame, "0")} B mean",
            $"mean <= {Number(BytesPerFrameTarget, "0")} B", city.MeanBytesPerFrame <= BytesPerFrameTarget);
        sheet.Row("gen-2 collections while driving", city.Gen2WhileDriving.ToString(CultureInfo.InvariantCulture));
        sheet.Data("city", new Dictionary<string, object?>
        {
            ["resolution"] = "1280x720",
            ["tourMetres"] = Math.Round(city.TourMetres, 1),
            ["framesPerPass"] = city.Full.Count,
            ["meshViews"] = city.MeshViews,
            ["bareDrawCalls"] = city.BareDrawCalls,
            ["fullFrameMs"] = Stats(city.Full),
            ["worldFrameMs"] = Stats(city.World),
            ["mirrorsOffFrameMs"] = Stats(city.NoMirrors),
            ["insetsDrawn"] = city.InsetsWithMirrors,
            ["bareFrameMs"] = Stats(city.Bare),
            ["ratioMedian"] = Math.Round(median, 3),
            ["ratioP95"] = Math.Round(p95, 3),
            ["bytesPerFrameMedian"] = city.BytesPerFrame.Median,
            ["bytesPerFrameMean"] = Math.Round(city.MeanBytesPerFrame, 1),
            ["gen2WhileDriving"] = city.Gen2WhileDriving,
            ["traffic"] = "busy",
            ["meanCars"] = Math.Round(city.Cars, 1),
            ["meanPedestrians"] = Math.Round(city.Pedestrians, 1),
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
