using System.Diagnostics;
using System.Globalization;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;
using static SchoolBus.Bench.BenchSheet;

namespace SchoolBus.Bench;

/// <summary>One look at the process during a soak.</summary>
public sealed record SoakSample(double WallSeconds, double SimulatedSeconds, int Rounds, int CityPlays, long ResidentBytes, long HeapBytes);

/// <summary>
/// Plays the game headless for a stretch of wall-clock time, round after round (<see cref="SoakDriver"/>),
/// and looks at resident memory and the live managed heap at even intervals, to show whether either
/// grows. It fails when the game stops getting anywhere or logs an error.
/// </summary>
public static class Soak
{
    /// <summary>Longer than any level's countdown and the menus' waits together: past this a scene is stuck.</summary>
    public const double StuckAfter = 400;

    public static int Run(HostOptions options, TextWriter output)
    {
        double minutes = options.SoakMinutes ?? 1;
        string data = options.DataDir ?? Directory.CreateTempSubdirectory("schoolbus-soak-").FullName;
        var log = new CountingLog(output);
        try
        {
            var services = HostServices.Create(options with { DataDir = data, Headless = true, Autoplay = true }, log, new NoSound());
            var engine = new Engine(services);
            GameScenes.RegisterAll(engine.Scenes);
            // a player who has opened every level, so any level can be chosen
            engine.Prefs.SetInt(LevelManage.UnlockLevelsKey, LevelTable.Count);
            engine.Scenes.LoadNow(engine.Scenes.SceneList[0]);
            var driver = new SoakDriver(engine);

            var wall = TimeSpan.FromMinutes(minutes);
            var every = TimeSpan.FromSeconds(Math.Clamp(wall.TotalSeconds / 30, 1, 30));
            var samples = new List<SoakSample>();
            var clock = Stopwatch.StartNew();
            var nextLook = TimeSpan.Zero;
            float frame = 1f / options.FramesPerSecond;
            output.WriteLine($"soak: {Number(minutes, "0.##")} min headless, a look at the menu every {Number(every.TotalSeconds, "0")} s or so");
            output.WriteLine("soak:   wall s    game s  rounds  city  resident MB  heap MB");
            string? failure = null;
            while (failure == null)
            {
                driver.BeforeFrame();
                // looks are taken as a round begins in the menu, so each finds the game in the same state
                if (clock.Elapsed >= nextLook && (driver.AtRoundStart || samples.Count == 0))
                {
                    var sample = Look(clock.Elapsed, engine, driver);
                    samples.Add(sample);
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "soak: {0,8:0} {1,9:0} {2,7} {3,5} {4,12:0.0} {5,8:0.0}",
                        sample.WallSeconds, sample.SimulatedSeconds, sample.Rounds, sample.CityPlays, sample.ResidentBytes / 1048576.0, sample.HeapBytes / 1048576.0));
                    nextLook = clock.Elapsed + every;
                    if (clock.Elapsed >= wall) break;
                }
                engine.Frame(frame);
                if (driver.InScene > StuckAfter) failure = $"stuck in \"{engine.Scenes.Current?.Name}\" for {Number(driver.InScene, "0")} simulated seconds";
                else if (log.Errors > 0) failure = "the game logged an error";
                else if (engine.QuitRequested) failure = "the game quit";
            }
            var report = Report(samples, driver);
            output.Write(report.Table());
            if (options.BenchOut != null)
            {
                report.Data("samples", samples);
                report.WriteJson(options.BenchOut);
                output.WriteLine("soak: wrote " + Path.GetFullPath(options.BenchOut));
            }
            if (failure != null) output.WriteLine("soak: FAILED: " + failure);
            return failure == null ? 0 : 1;
        }
        finally
        {
            if (options.DataDir == null) Directory.Delete(data, recursive: true);
        }
    }

    private static SoakSample Look(TimeSpan wall, Engine engine, SoakDriver driver)
    {
        // the live heap, not what garbage happens to lie about
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return new SoakSample(wall.TotalSeconds, engine.Time.Real, driver.Rounds, driver.CityPlays, ProcessMemory.Resident, heap);
    }

    /// <summary>The samples' trend after the first quarter (start-up and first loads), per hour.</summary>
    public static (double ResidentPerHour, double HeapPerHour) Trend(IReadOnlyList<SoakSample> samples)
    {
        var settled = samples.Skip(samples.Count / 4).ToList();
        if (settled.Count < 3) return (0, 0);
        return (Slope(settled, s => s.ResidentBytes) * 3600, Slope(settled, s => s.HeapBytes) * 3600);
    }

    /// <summary>Least-squares slope of a figure against wall time, per second.</summary>
    private static double Slope(List<SoakSample> samples, Func<SoakSample, double> figure)
    {
        double mx = samples.Average(s => s.WallSeconds), my = samples.Average(figure);
        double sxx = samples.Sum(s => (s.WallSeconds - mx) * (s.WallSeconds - mx));
        double sxy = samples.Sum(s => (s.WallSeconds - mx) * (figure(s) - my));
        return sxx <= 0 ? 0 : sxy / sxx;
    }

    private static BenchSheet Report(List<SoakSample> samples, SoakDriver driver)
    {
        var sheet = new BenchSheet();
        var last = samples[^1];
        var (resident, heap) = Trend(samples);
        string Mb(double bytes) => Number(bytes / 1048576.0, "0.0") + " MB";
        sheet.Row("soak", $"{Number(last.WallSeconds / 60, "0.0")} min wall, {Number(last.SimulatedSeconds / 3600, "0.00")} h played");
        sheet.Row("rounds, city plays, lost levels", $"{last.Rounds}, {driver.CityPlays}, {driver.Losses}".ToString(CultureInfo.InvariantCulture));
        sheet.Row("resident memory first / last / peak", $"{Mb(samples[0].ResidentBytes)} / {Mb(last.ResidentBytes)} / {Mb(ProcessMemory.Peak)}");
        sheet.Row("live heap first / last / largest", $"{Mb(samples[0].HeapBytes)} / {Mb(last.HeapBytes)} / {Mb(samples.Max(s => s.HeapBytes))}");
        sheet.Row("trend after the first quarter", $"resident {Mb(resident)}/h, heap {Mb(heap)}/h");
        sheet.Data("residentTrendBytesPerHour", Math.Round(resident));
        sheet.Data("heapTrendBytesPerHour", Math.Round(heap));
        sheet.Data("rounds", last.Rounds);
        sheet.Data("cityPlays", driver.CityPlays);
        sheet.Data("losses", driver.Losses);
        return sheet;
    }

    /// <summary>Passes warnings and errors through, keeps count of errors, and drops the chatter of a long run.</summary>
    private sealed class CountingLog(TextWriter output) : ILog
    {
        public int Errors { get; private set; }
        public void Info(string line) { }
        public void Warn(string line) => output.WriteLine("warning: " + line);

        public void Error(string line)
        {
            Errors++;
            output.WriteLine("error: " + line);
        }
    }
}
