namespace SchoolBus.Platform.Store;

/// <summary>
/// The app's persistent data folder: every file the game keeps goes through it. Only regular files are
/// read, and never more than the caller's limit; a write replaces the file in one step that lasts through
/// a power cut, or fails and keeps the old file; a damaged file is set aside under a name of its own.
/// Names are relative to <see cref="Root"/>, or full paths inside it.
/// </summary>
public interface IDataFolder
{
    /// <summary>The folder's path as scripts compose file names with it.</summary>
    string Root { get; }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>; anything else says what it found.</summary>
    StoredRead Read(string name, int maxBytes);

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>, or throws <see cref="IOException"/> and leaves the old
    /// file as it was. Refuses more than <paramref name="maxBytes"/>, so nothing is written that could not be read back.
    /// </summary>
    void Write(string name, ReadOnlySpan<byte> bytes, int maxBytes);

    /// <summary>Adds to the end of a log file; past <paramref name="maxBytes"/> it starts afresh, keeping one older file as name + ".1".</summary>
    void Append(string name, ReadOnlySpan<byte> bytes, int maxBytes);

    /// <summary>Renames a damaged entry aside under a name never used before and gives that name; the last five are kept.</summary>
    string SetAside(string name);

    void Delete(string name);

    /// <summary>Holds the lock file beside <paramref name="name"/>, waiting up to <paramref name="wait"/>; null when another holder kept it.</summary>
    IDisposable? TryLock(string name, TimeSpan wait);
}

public enum ReadOutcome
{
    Read,
    Missing,

    /// <summary>Larger than the reader's limit: never written by the game.</summary>
    TooLarge,

    /// <summary>A folder, a pipe or a device in the file's place.</summary>
    NotAFile,

    /// <summary>There, but the read failed (permissions, an I/O error): the file may well be good.</summary>
    Unreadable,
}

/// <summary>What a bounded read found: the bytes, or why there are none.</summary>
public readonly record struct StoredRead(ReadOutcome Outcome, byte[] Bytes, string Problem)
{
    public static StoredRead Of(byte[] bytes) => new(ReadOutcome.Read, bytes, "");
    public static readonly StoredRead Missing = new(ReadOutcome.Missing, [], "it is missing");

    public static StoredRead Failed(ReadOutcome outcome, string problem) => new(outcome, [], problem);

    public bool IsRead => Outcome == ReadOutcome.Read;

    /// <summary>There, and never going to read as a good file: too large, or not a file at all.</summary>
    public bool IsDamaged => Outcome is ReadOutcome.TooLarge or ReadOutcome.NotAFile;
}
