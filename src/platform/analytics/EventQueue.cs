namespace SchoolBus.Platform.Analytics;

/// <summary>
/// The events waiting to be sent, kept on disk so that none is lost to a closed game or a dead network:
/// at most <see cref="MaxEvents"/> events and <see cref="MaxBytes"/> bytes, the oldest dropped first.
/// The whole file is rewritten at each change. Only the sending thread touches it.
/// </summary>
public sealed class EventQueue
{
    public const int MaxEvents = 2000;
    public const int MaxBytes = 256 << 10;

    private readonly AnalyticsFiles files;
    private readonly ILog log;
    private readonly List<byte[]> lines = new();
    private readonly int maxEvents, maxBytes;
    private int bytes;
    private bool writeFailing;

    private EventQueue(AnalyticsFiles files, ILog log, int maxEvents, int maxBytes)
    {
        this.files = files;
        this.log = log;
        this.maxEvents = maxEvents;
        this.maxBytes = maxBytes;
    }

    public int Count => lines.Count;

    /// <summary>Events dropped to keep within the caps since the queue was opened.</summary>
    public int Dropped { get; private set; }

    /// <summary>The queue as the file holds it; a damaged file is said in the log and its readable lines kept.</summary>
    public static EventQueue Open(AnalyticsFiles files, ILog log, int maxEvents = MaxEvents, int maxBytes = MaxBytes)
    {
        var queue = new EventQueue(files, log, maxEvents, maxBytes);
        var read = files.Read(AnalyticsFiles.QueueName, maxBytes);
        if (read.Outcome == ReadOutcome.Missing) return queue;
        if (!read.IsRead)
        {
            // never written so by the game: out of the way, so the queue can be written again
            string kept = read.IsDamaged ? "; " + files.SetAside(AnalyticsFiles.QueueName) : "";
            log.Warn($"analytics queue {files.PathOf(AnalyticsFiles.QueueName)}: {read.Problem}{kept}; it starts empty");
            return queue;
        }
        int bad = 0;
        var rest = read.Bytes.AsSpan();
        while (rest.Length > 0)
        {
            int end = rest.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.IsEmpty) continue;
            if (QueuedEvent.FromLine(line) == null) bad++;
            else queue.Keep(line.ToArray());
        }
        if (bad > 0) log.Warn($"analytics queue {files.PathOf(AnalyticsFiles.QueueName)}: {bad} damaged lines left out");
        return queue;
    }

    /// <summary>Adds the events at the end, dropping the oldest past the caps, and writes the file.</summary>
    public void Add(IReadOnlyList<QueuedEvent> events)
    {
        if (events.Count == 0) return;
        foreach (var e in events) Keep(e.ToLine());
        Save();
    }

    /// <summary>The oldest events, at most <paramref name="count"/>.</summary>
    public List<QueuedEvent> Peek(int count)
    {
        var first = new List<QueuedEvent>(Math.Min(count, lines.Count));
        for (int i = 0; i < lines.Count && first.Count < count; i++) first.Add(QueuedEvent.FromLine(lines[i])!);
        return first;
    }

    /// <summary>Forgets the oldest <paramref name="count"/> events (sent) and writes the file.</summary>
    public void Remove(int count)
    {
        count = Math.Min(count, lines.Count);
        for (int i = 0; i < count; i++) bytes -= lines[i].Length + 1;
        lines.RemoveRange(0, count);
        Save();
    }

    private void Keep(byte[] line)
    {
        lines.Add(line);
        bytes += line.Length + 1;
        while (lines.Count > maxEvents || bytes > maxBytes)
        {
            bytes -= lines[0].Length + 1;
            lines.RemoveAt(0);
            Dropped++;
        }
    }

    private void Save()
    {
        try
        {
            if (lines.Count == 0)
            {
                files.Delete(AnalyticsFiles.QueueName);
            }
            else
            {
                var content = new byte[bytes];
                int at = 0;
                foreach (var line in lines)
                {
                    line.CopyTo(content, at);
                    at += line.Length;
                    content[at++] = (byte)'\n';
                }
                files.Write(AnalyticsFiles.QueueName, content, maxBytes);
            }
            writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the events stay queued in memory and are written with the next change
            if (!writeFailing) log.Error($"could not write the analytics queue {files.PathOf(AnalyticsFiles.QueueName)}: {ex.Message}");
            writeFailing = true;
        }
    }
}
