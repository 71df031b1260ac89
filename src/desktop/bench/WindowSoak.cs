using System.Globalization;
using SchoolBus.Bench;
using SchoolBus.Platform;
using static SchoolBus.Bench.BenchSheet;

namespace SchoolBus.Desktop.Bench;

/// <summary>
/// The window's soak: level 1 loaded and restarted again and again, resident memory read after each
/// load. It fails when memory after the last load has grown past <see cref="GrowthBound"/> times the first.
/// </summary>
public static class WindowSoak
{
    public const double GrowthBound = 1.2;

    public static int Run(HostOptions options, int restarts, ILog log)
    {
        string data = options.DataDir ?? Directory.CreateTempSubdirectory("schoolbus-soak-").FullName;
        try
        {
            using var window = new RaylibWindow(options with { Bench = true }, log);
            var services = HostServices.Create(options with { DataDir = data, Autoplay = true }, log, window.Audio);
            Console.Out.WriteLine($"soak: level 1 in the window, loaded and then restarted {restarts.ToString(CultureInfo.InvariantCulture)} times");
            var figures = WindowMemoryBench.Reloads(window, services, log, restarts, (load, bytes) =>
                Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "soak: load {0,4}  resident {1,7:0.0} MB  heap {2,6:0.0} MB", load, bytes / 1048576.0, GC.GetTotalMemory(false) / 1048576.0)));
            var sheet = new BenchSheet();
            Rows(sheet, figures);
            Console.Out.Write(sheet.Table());
            if (options.BenchOut != null) sheet.WriteJson(options.BenchOut);
            return figures.Ratio <= GrowthBound ? 0 : 1;
        }
        finally
        {
            if (options.DataDir == null) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The reload figures as rows and data of a sheet; the benchmark shows the same.</summary>
    public static void Rows(BenchSheet sheet, ReloadFigures figures)
    {
        string Mb(long bytes) => Number(bytes / 1048576.0, "0") + " MB";
        sheet.Row($"level 1 resident, first load / after {(figures.AfterLoadBytes.Count - 1).ToString(CultureInfo.InvariantCulture)} restarts / most",
            $"{Mb(figures.FirstBytes)} / {Mb(figures.LastBytes)} / {Mb(figures.MostBytes)}");
        sheet.Row("  growth across restarts", Number(figures.Ratio), $"<= {Number(GrowthBound)}", figures.Ratio <= GrowthBound);
        sheet.Data("reloadResidentBytes", figures.AfterLoadBytes);
    }
}
