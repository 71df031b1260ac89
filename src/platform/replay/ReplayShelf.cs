using System.Globalization;

namespace SchoolBus.Platform.Replay;

/// <summary>Which of two runs of a level is the one to keep as its best.</summary>
public interface IBestRunRule
{
    bool Beats(RunRecord candidate, RunRecord? best);
}

/// <summary>
/// The best run is the win that scored most, and of two that scored the same the quicker. A win without
/// a score (a level that does not score its driving) counts below any scored one.
/// </summary>
public sealed class BestScore : IBestRunRule
{
    public bool Beats(RunRecord candidate, RunRecord? best)
    {
        if (!candidate.Won) return false;
        if (best is not { Won: true }) return true;
        long mine = candidate.Score ?? long.MinValue, theirs = best.Score ?? long.MinValue;
        return mine != theirs ? mine > theirs : candidate.End.Step < best.End.Step;
    }
}

/// <summary>
/// The "replays" folder of the data folder, the one place replay files are read and written, through the
/// store: the last <see cref="KeptRuns"/> runs in a ring of numbered slots (a small counter says which
/// slot is next, so the folder never needs listing and never holds more), and each level's best run
/// beside them. A best file that cannot be read is set aside by the store, never overwritten.
/// </summary>
public sealed class ReplayShelf(IDataFolder files, ILog log, IBestRunRule? rule = null) : IRunShelf
{
    public const string Folder = "replays";
    public const string Extension = ".sbrun";
    public const int KeptRuns = 10;
    private const string CounterName = Folder + "/next-run";
    private const int CounterBytes = 32;

    private readonly IBestRunRule rule = rule ?? new BestScore();

    public static string BestName(int level) => $"{Folder}/best-level{level.ToString(CultureInfo.InvariantCulture)}{Extension}";

    public static string RunName(long number) => $"{Folder}/run-{(number % KeptRuns).ToString(CultureInfo.InvariantCulture)}{Extension}";

    /// <summary>How many runs have been kept so far; the newest is in slot count − 1.</summary>
    public long RunsKept()
    {
        var read = files.Read(CounterName, CounterBytes);
        return read.IsRead && long.TryParse(System.Text.Encoding.ASCII.GetString(read.Bytes), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;
    }

    public void Keep(RunRecord run)
    {
        var bytes = ReplayCodec.Write(run);
        long number = RunsKept();
        string name = RunName(number);
        files.Write(name, bytes, ReplayCodec.MaxFileBytes);
        files.Write(CounterName, System.Text.Encoding.ASCII.GetBytes((number + 1).ToString(CultureInfo.InvariantCulture)), CounterBytes);
        log.Info($"run recorded: {name} ({bytes.Length} bytes, {run.End.Outcome})");

        var best = Best(run.Scene, run.Level, out string? problem);
        if (problem != null) SetAside(BestName(run.Level));
        if (!rule.Beats(run, best)) return;
        files.Write(BestName(run.Level), bytes, ReplayCodec.MaxFileBytes);
        log.Info($"best run of level {run.Level} is now {name}");
    }

    public RunRecord? Best(string scene, int level, out string? problem)
    {
        string name = BestName(level);
        var run = Load(name, out problem);
        if (run != null && (run.Scene != scene || run.Level != level))
        {
            problem = $"{name}: a run of another level";
            run = null;
        }
        return run;
    }

    /// <summary>Reads a replay file of the data folder (null when there is none), or says in one line why it cannot be played.</summary>
    public RunRecord? Load(string name, out string? problem)
    {
        problem = null;
        var read = files.Read(name, ReplayCodec.MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing) return null;
        if (!read.IsRead)
        {
            problem = $"{name}: {read.Problem}";
            return null;
        }
        try
        {
            return ReplayCodec.Read(read.Bytes);
        }
        catch (ReplayFormatException ex)
        {
            problem = $"{name}: {ex.Message}";
            return null;
        }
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
            log.Warn($"{name} could not be played; set aside as {files.SetAside(name)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{name} could not be set aside: {ex.Message}");
        }
    }
}
