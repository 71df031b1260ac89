namespace SchoolBus.Platform;

/// <summary>Where the game's log lines go. The desktop writes them to standard output.</summary>
public interface ILog
{
    void Info(string line);
    void Warn(string line);
    void Error(string line);
}

public sealed class ConsoleLog : ILog
{
    public void Info(string line) => Console.Out.WriteLine(line);
    public void Warn(string line) => Console.Out.WriteLine("warning: " + line);
    public void Error(string line) => Console.Out.WriteLine("error: " + line);
}

/// <summary>Keeps every line; tests read it. Lines may come from a worker thread too.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public IEnumerable<string> Infos => Lines.Where(l => !l.StartsWith("warning: ") && !l.StartsWith("error: "));
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("error: "));
    public void Info(string line) => Add(line);
    public void Warn(string line) => Add("warning: " + line);
    public void Error(string line) => Add("error: " + line);

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
    }
}
