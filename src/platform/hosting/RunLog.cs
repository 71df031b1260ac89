using System.Globalization;
using System.Text;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// A run's log: each line goes to the console as before and into <c>log.txt</c> in the data folder,
/// which keeps this run and the two before it. The last lines are also held for a crash report. Until
/// the data folder is known (it is made on the worker while the window opens), lines wait for the file.
/// </summary>
public sealed class RunLog(ILog echo) : ILog, IDisposable
{
    public const string FileName = "log.txt";
    public const int RunsKept = 3;
    public const string RunHeader = "=== run started ";

    // one run that logs without end must not fill the disk; older runs are read back only this far
    private const int MaxBytesPerRun = 4 << 20;
    private const int MaxBytesRead = RunsKept * MaxBytesPerRun;
    private const int RecentKept = 40;
    private const int MaxEarlyLines = 200;

    private readonly object gate = new();
    private readonly Queue<string> recent = new();
    private readonly List<string> early = new();
    private IDataFolder? folder;
    private bool opened, disposed;
    private Task? opening;
    private long written;

    /// <summary>
    /// Starts this run's part of <c>log.txt</c> in <paramref name="files"/>, dropping all but the last two
    /// runs before it, and writes what was logged so far. A file that cannot be kept costs the file, not
    /// the run: the console still gets every line. May be called from another thread than the logging.
    /// </summary>
    public void OpenFile(IDataFolder files, DateTime startedUtc)
    {
        string? failure = null;
        try
        {
            var old = files.Read(FileName, MaxBytesRead);
            if (old.Outcome is ReadOutcome.NotAFile or ReadOutcome.Unreadable) throw new IOException(old.Problem);
            var text = new StringBuilder(PreviousRuns(old.IsRead ? Encoding.UTF8.GetString(old.Bytes) : ""));
            text.Append(RunHeader).Append(startedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(" UTC\n");
            text.Append("version ").Append(GameVersion.Text).Append('\n');
            text.Append("data folder ").Append(files.Root).Append('\n');
            files.Write(FileName, Encoding.UTF8.GetBytes(text.ToString()), MaxBytesRead + MaxBytesPerRun);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = $"log: cannot keep {Path.Combine(files.Root, FileName)}: {ex.Message}";
        }
        lock (gate)
        {
            opened = true;
            // a run that ended before the worker got here (the window would not open) keeps no file
            if (failure == null && !disposed)
            {
                folder = files;
                foreach (var line in early) Keep(line);
            }
            early.Clear();
        }
        if (failure != null) Warn(failure);
    }

    /// <summary>
    /// <see cref="OpenFile"/> on a thread of its own: the file is written through to the disk, which can
    /// take a while on a busy machine, and the game need not wait for its log. Lines wait meanwhile.
    /// </summary>
    public void OpenFileSoon(IDataFolder files, DateTime startedUtc)
    {
        lock (gate) opening = Task.Run(() => OpenFile(files, startedUtc));
    }

    /// <summary>The last <see cref="RecentKept"/> lines, oldest first.</summary>
    public IReadOnlyList<string> Recent()
    {
        lock (gate) return recent.ToArray();
    }

    public void Info(string line) => Write(line, echo.Info, line);
    public void Warn(string line) => Write(line, echo.Warn, "warning: " + line);
    public void Error(string line) => Write(line, echo.Error, "error: " + line);

    private void Write(string line, Action<string> toEcho, string kept)
    {
        lock (gate)
        {
            toEcho(line);
            recent.Enqueue(kept);
            if (recent.Count > RecentKept) recent.Dequeue();
            if (!opened && early.Count < MaxEarlyLines) early.Add(kept);
            Keep(kept);
        }
    }

    /// <summary>Adds a line to the file, if there is one; call under the lock.</summary>
    private void Keep(string kept)
    {
        if (folder == null) return;
        try
        {
            written += kept.Length + 1;
            if (written <= MaxBytesPerRun) folder.Append(FileName, Encoding.UTF8.GetBytes(kept + "\n"), MaxBytesRead + MaxBytesPerRun);
            else
            {
                folder.Append(FileName, "log: this run logged too much; the rest is on the console only\n"u8, MaxBytesRead + MaxBytesPerRun);
                folder = null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            folder = null;
            echo.Warn("log: stopped writing " + FileName + ": " + ex.Message);
        }
    }

    /// <summary>The last two runs of the file's text.</summary>
    private static string PreviousRuns(string text)
    {
        var runs = new List<int>();
        int at = text.StartsWith(RunHeader, StringComparison.Ordinal) ? 0 : NextHeader(text, 0);
        while (at >= 0)
        {
            runs.Add(at);
            at = NextHeader(text, at + RunHeader.Length);
        }
        if (runs.Count == 0) return "";
        string kept = text[runs[Math.Max(0, runs.Count - (RunsKept - 1))]..];
        return kept.EndsWith('\n') ? kept : kept + "\n";
    }

    private static int NextHeader(string text, int from)
    {
        int at = text.IndexOf("\n" + RunHeader, from, StringComparison.Ordinal);
        return at < 0 ? -1 : at + 1;
    }

    public void Dispose()
    {
        Task? pending;
        lock (gate) pending = opening;
        // a short run ends before its log is open: its lines still go in, unless the disk hangs
        pending?.Wait(TimeSpan.FromSeconds(5));
        lock (gate)
        {
            disposed = true;
            folder = null;
        }
    }
}
