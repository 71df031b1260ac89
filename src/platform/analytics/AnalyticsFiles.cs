namespace SchoolBus.Platform.Analytics;

/// <summary>
/// The statistics' own files in the data folder, the queue and the install id, read and written
/// through the store: bounded reads of regular files only, and whole-file writes that are synced
/// and renamed into place, so a crash leaves the old file or the new one.
/// </summary>
public sealed class AnalyticsFiles(IDataFolder files)
{
    public const string QueueName = "analytics-queue.jsonl";
    public const string InstallIdName = "analytics-install-id";

    public string PathOf(string name) => Path.Combine(files.Root, name);

    public StoredRead Read(string name, int maxBytes) => files.Read(name, maxBytes);

    /// <summary>Moves a damaged file out of the way under a name of its own, and says where it went.</summary>
    public string SetAside(string name) => files.SetAsideSaying(name);

    /// <exception cref="IOException">The write failed; the old file is as it was.</exception>
    public void Write(string name, byte[] bytes, int maxBytes) => files.Write(name, bytes, maxBytes);

    public void Delete(string name) => files.Delete(name);
}
