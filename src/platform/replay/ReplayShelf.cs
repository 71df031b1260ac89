using System.Globalization;

namespace SchoolBus.Platform.Replay;

/// <summary>Which of two runs of a level is the one to keep as its best. The score will decide this one day.</summary>
public interface IBestRunRule
{
    bool Beats(RunRecord candidate, RunRecord? best);
}

/// <summary>Until levels are scored, the best run is the quickest win.</summary>
public sealed class FastestWin : IBestRunRule
{
    public bool Beats(RunRecord candidate, RunRecord? best) =>
        candidate.Won && (best is not { Won: true } || candidate.End.Step < best.End.Step);
}

/// <summary>
/// The "replays" folder of the data folder, the one place replay files are read and written: the last
/// <see cref="KeptRuns"/> runs as numbered files, and each level's best run beside them. A best file that
/// cannot be read is set aside as ".broken", never overwritten.
/// </summary>
public sealed class ReplayShelf(IDataFolder files, ILog log, IBestRunRule? rule = null) : IRunShelf
{
    public const string Folder = "replays";
    public const string Extension = ".sbrun";
    public const int KeptRuns = 10;

    private readonly IBestRunRule rule = rule ?? new FastestWin();

    public static string BestName(int level) => $"{Folder}/best-level{level.ToString(CultureInfo.InvariantCulture)}{Extension}";

    /// <summary>The kept runs' names, oldest first.</summary>
    public IReadOnlyList<string> Runs()
    {
        var runs = new List<(long Number, string Name)>();
        foreach (var name in files.FilesIn(Folder))
            if (RunNumber(name) is long n) runs.Add((n, name));
        runs.Sort((a, b) => a.Number.CompareTo(b.Number));
        return runs.ConvertAll(r => r.Name);
    }

    public void Keep(RunRecord run)
    {
        var bytes = ReplayCodec.Write(run);
        var runs = Runs();
        long next = runs.Count == 0 ? 1 : RunNumber(runs[^1])!.Value + 1;
        string name = $"{Folder}/run-{next.ToString("D6", CultureInfo.InvariantCulture)}-level{run.Level.ToString(CultureInfo.InvariantCulture)}{Extension}";
        files.WriteAllBytes(name, bytes);
        log.Info($"run recorded: {name} ({bytes.Length} bytes, {run.End.Outcome})");
        for (int i = 0; i <= runs.Count - KeptRuns; i++) files.Delete(runs[i]);

        var best = Best(run.Scene, run.Level, out string? problem);
        if (problem != null) SetAside(BestName(run.Level));
        if (!rule.Beats(run, best)) return;
        files.WriteAllBytes(BestName(run.Level), bytes);
        log.Info($"best run of level {run.Level} is now {name}");
    }

    public RunRecord? Best(string scene, int level, out string? problem)
    {
        problem = null;
        string name = BestName(level);
        if (!files.Exists(name)) return null;
        var run = Load(name, out problem);
        if (run != null && (run.Scene != scene || run.Level != level))
        {
            problem = $"{name}: a run of another level";
            run = null;
        }
        return run;
    }

    /// <summary>Reads a replay file of the data folder, or says in one line why it cannot be played.</summary>
    public RunRecord? Load(string name, out string? problem)
    {
        problem = null;
        try
        {
            return ReplayCodec.Read(files.ReadAllBytes(name));
        }
        catch (ReplayFormatException ex)
        {
            problem = $"{name}: {ex.Message}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{name}: cannot be read ({ex.Message})";
        }
        return null;
    }

    /// <summary>Reads a replay file anywhere on disk (the command line's), bounded in size.</summary>
    public static RunRecord ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("no such file");
            if (info.Length > ReplayCodec.MaxFileBytes) throw new ReplayFormatException("the file is too large to be a replay");
            return ReplayCodec.Read(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException("cannot be read: " + ex.Message);
        }
    }

    private void SetAside(string name)
    {
        try
        {
            files.Move(name, name + ".broken");
            log.Warn($"{name} could not be played; set aside as {name}.broken");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{name} could not be set aside: {ex.Message}");
        }
    }

    private static long? RunNumber(string name)
    {
        string file = name[(name.LastIndexOf('/') + 1)..];
        if (!file.StartsWith("run-", StringComparison.Ordinal) || !file.EndsWith(Extension, StringComparison.Ordinal)) return null;
        int dash = file.IndexOf('-', 4);
        return dash > 4 && long.TryParse(file.AsSpan(4, dash - 4), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
    }
}
