namespace SchoolBus.Platform.Analytics;

/// <summary>
/// The statistics' own files in the data folder, the queue and the install id: every read of them is
/// bounded and every write replaces the whole file in one step, as the data folder writes.
/// </summary>
public sealed class AnalyticsFiles(IDataFolder files)
{
    public const string QueueName = "analytics-queue.jsonl";
    public const string InstallIdName = "analytics-install-id";

    public string PathOf(string name) => Path.Combine(files.Root, name);

    /// <summary>The file's bytes, or null when there is none.</summary>
    /// <exception cref="InvalidDataException">Larger than <paramref name="maxBytes"/>, or not a file.</exception>
    public byte[]? Read(string name, int maxBytes)
    {
        if (!files.Exists(name)) return null;
        var bytes = files.ReadAllBytes(name);
        if (bytes.Length > maxBytes) throw new InvalidDataException($"it is {bytes.Length} bytes, more than the {maxBytes} it may hold");
        return bytes;
    }

    public void Write(string name, byte[] bytes, int maxBytes)
    {
        if (bytes.Length > maxBytes) throw new IOException($"{bytes.Length} bytes is more than the {maxBytes} {name} may hold");
        files.WriteAllBytes(name, bytes);
    }

    public void Delete(string name)
    {
        if (files.Exists(name)) files.Delete(name);
    }
}
