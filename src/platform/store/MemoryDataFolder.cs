namespace SchoolBus.Platform.Store;

/// <summary>A data folder that lives in memory, for tests; <see cref="Unreadable"/> names files whose reads fail.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    private readonly HashSet<string> locked = new(StringComparer.Ordinal);
    private int backups;

    /// <summary>Files by name relative to the root.</summary>
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);
    public string Root => "/data";

    public bool Exists(string name) => Files.ContainsKey(Local(name));

    public StoredRead Read(string name, int maxBytes)
    {
        name = Local(name);
        if (Unreadable.Contains(name)) return StoredRead.Failed(ReadOutcome.Unreadable, "Permission denied");
        if (!Files.TryGetValue(name, out var bytes)) return StoredRead.Missing;
        return bytes.Length > maxBytes
            ? StoredRead.Failed(ReadOutcome.TooLarge, $"it is over {maxBytes} bytes")
            : StoredRead.Of(bytes.ToArray());
    }

    public void Write(string name, ReadOnlySpan<byte> bytes, int maxBytes)
    {
        if (bytes.Length > maxBytes) throw new IOException($"{bytes.Length} bytes is more than the {maxBytes} this file may hold");
        Files[Local(name)] = bytes.ToArray();
    }

    public void Append(string name, ReadOnlySpan<byte> bytes, int maxBytes)
    {
        name = Local(name);
        var old = Files.GetValueOrDefault(name, []);
        if (old.Length > 0 && old.Length + bytes.Length > maxBytes)
        {
            Files[name + ".1"] = old;
            old = [];
        }
        Files[name] = [.. old, .. bytes];
    }

    public string SetAside(string name)
    {
        name = Local(name);
        if (!Files.Remove(name, out var bytes)) throw new FileNotFoundException(name);
        string backup = name + ".corrupt-" + (++backups).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Files[backup] = bytes;
        return backup;
    }

    public void Delete(string name) => Files.Remove(Local(name));

    public IDisposable? TryLock(string name, TimeSpan wait)
    {
        name = Local(name);
        return locked.Add(name) ? new Held(() => locked.Remove(name)) : null;
    }

    private string Local(string name) => name.StartsWith(Root + "/", StringComparison.Ordinal) ? name[(Root.Length + 1)..] : name;

    private sealed class Held(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
