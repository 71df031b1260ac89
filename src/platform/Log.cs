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

/// <summary>Keeps every line; tests read it.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public IEnumerable<string> Infos => lines.Where(l => !l.StartsWith("warning: ") && !l.StartsWith("error: "));
    public IEnumerable<string> Errors => lines.Where(l => l.StartsWith("error: "));
    public void Info(string line) => lines.Add(line);
    public void Warn(string line) => lines.Add("warning: " + line);
    public void Error(string line) => lines.Add("error: " + line);
}
