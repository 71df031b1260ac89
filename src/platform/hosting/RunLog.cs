using System.Globalization;
using System.Text;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// A run's log: each line goes to the console as before and into <c>log.txt</c> in the data folder,
/// which keeps this run and the two before it. The last lines are also held for a crash report.
/// </summary>
public sealed class RunLog : ILog, IDisposable
{
    public const string FileName = "log.txt";
    public const int RunsKept = 3;
    public const string RunHeader = "=== run started ";

    // one run that logs without end must not fill the disk; older runs are read back only this far
    private const long MaxBytesPerRun = 4 << 20;
    private const int MaxBytesRead = 3 * (4 << 20);
    private const int RecentKept = 40;
    private const int MaxEarlyLines = 200;

    private readonly ILog echo;
    private readonly object gate = new();
    private readonly Queue<string> recent = new();
    private StreamWriter? file;
    private long written;

    // lines logged before the file is open, written to it once it is
    private readonly List<string> early = new();
    private bool opened, disposed;

    /// <summary>A log that holds its lines for the file until <see cref="OpenFile"/>.</summary>
    public RunLog(ILog echo) => this.echo = echo;

    public string? FilePath { get; private set; }

    /// <summary>Opens the log in <paramref name="folder"/> at once; see <see cref="OpenFile"/>.</summary>
    public static RunLog Open(string folder, ILog echo, DateTime startedUtc)
    {
        var log = new RunLog(echo);
        log.OpenFile(folder, startedUtc);
        return log;
    }

    /// <summary>
    /// Opens <c>log.txt</c> in <paramref name="folder"/>, dropping all but the last two runs before this
    /// one, and writes what was logged so far. A folder that cannot be written costs the file, not the
    /// run: the console still gets every line. It may be called from another thread than the logging.
    /// </summary>
    public void OpenFile(string folder, DateTime startedUtc)
    {
        string path = Path.Combine(folder, FileName);
        StreamWriter? writer = null;
        string? failure = null;
        try
        {
            Directory.CreateDirectory(folder);
            var kept = PreviousRuns(path);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            writer.Write(kept);
            writer.WriteLine(RunHeader + startedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
            writer.WriteLine("version " + GameVersion.Text);
            writer.WriteLine("data folder " + Path.GetFullPath(folder));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writer?.Dispose();
            writer = null;
            failure = $"log: cannot keep {path}: {ex.Message}";
        }
        lock (gate)
        {
            opened = true;
            // a run that ended before the worker got here (the window would not open) keeps no file
            if (disposed) writer?.Dispose();
            else if (writer != null)
            {
                file = writer;
                FilePath = path;
                foreach (var line in early) Keep(line);
            }
            early.Clear();
        }
        if (failure != null) Warn(failure);
    }

    /// <summary>The last <see cref="RunLog.RecentKept"/> lines, oldest first.</summary>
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

    /// <summary>Writes a line to the file, if open; call under the lock.</summary>
    private void Keep(string kept)
    {
        if (file == null) return;
        try
        {
            written += kept.Length + 1;
            if (written <= MaxBytesPerRun) file.WriteLine(kept);
            else
            {
                file.WriteLine("log: this run logged too much; the rest is on the console only");
                Close();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
            echo.Warn("log: stopped writing " + FileName + ": " + ex.Message);
        }
    }

    /// <summary>The last two runs of the file, as text; a file too large is read from its tail.</summary>
    private static string PreviousRuns(string path)
    {
        if (!File.Exists(path)) return "";
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            long start = Math.Max(0, stream.Length - MaxBytesRead);
            stream.Seek(start, SeekOrigin.Begin);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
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

    private void Close()
    {
        file?.Dispose();
        file = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Close();
        }
    }
}
