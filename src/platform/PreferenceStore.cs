using System.Text.Json;

namespace SchoolBus.Platform;

/// <summary>
/// Integers under exact text keys; an absent key reads 0. Kept in "prefs.json" through the data folder,
/// so every write replaces the file in one step. Only a file that was read whole and does not parse is
/// corrupt: it is set aside and the game goes on from empty values. A file that cannot be read is left
/// alone and nothing is saved this run, so a passing read error never costs progress.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Larger than any progress the game keeps; the store neither reads nor writes more.</summary>
    public const int MaxBytes = 64 << 10;

    public const int MaxKeyLength = 200;

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> values;

    /// <summary>What the file held for each key when this store last read or wrote it.</summary>
    private readonly Dictionary<string, int> seen;
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly IDataFolder? files;
    private readonly ILog log;
    private bool saveFailing;

    private PreferenceStore(IDataFolder? files, Dictionary<string, int> values, ILog log)
    {
        this.files = files;
        this.values = values;
        seen = new Dictionary<string, int>(values, StringComparer.Ordinal);
        this.log = log;
    }

    public static PreferenceStore InMemory() => new(null, Empty(), new MemoryLog());

    /// <summary>Opens the store kept in <paramref name="folder"/>, creating the folder if needed.</summary>
    public static PreferenceStore Open(string folder, ILog log)
    {
        DiskDataFolder files;
        try
        {
            files = new DiskDataFolder(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"preferences folder {folder} cannot be made ({ex.Message}); preferences last only this run");
            return new PreferenceStore(null, Empty(), log);
        }
        return Open(files, log);
    }

    /// <summary>
    /// Opens the store in <paramref name="files"/>. With <paramref name="saving"/> false (another copy of the
    /// game has the folder) it reads the progress but writes nothing.
    /// </summary>
    public static PreferenceStore Open(IDataFolder files, ILog log, bool saving = true, Action<TimeSpan>? wait = null)
    {
        string path = PathIn(files);
        var read = ReadWithRetries(files, wait ?? Thread.Sleep);
        if (read.Outcome == ReadOutcome.Missing) return new PreferenceStore(saving ? files : null, Empty(), log);
        if (read.Outcome == ReadOutcome.Unreadable)
        {
            log.Error($"preferences file {path} cannot be read ({read.Problem}); it is left as it is and progress is not saved this run");
            return new PreferenceStore(null, Empty(), log);
        }
        string? problem = read.Problem;
        var parsed = read.IsRead ? Parse(read.Bytes, out problem) : null;
        if (parsed != null) return new PreferenceStore(saving ? files : null, parsed, log);
        log.Error($"preferences file {path} is unreadable ({problem}); {SetAside(files, saving)}, starting from empty values");
        return new PreferenceStore(saving ? files : null, Empty(), log);
    }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> All => values;

    /// <summary>Whether writes reach the file this run.</summary>
    public bool Saving => files != null;

    public void SetInt(string key, int value)
    {
        if (key.Length > MaxKeyLength) throw new ArgumentException($"a preference key is at most {MaxKeyLength} characters", nameof(key));
        values[key] = value;
        unsaved.Add(key);
        Save();
    }

    /// <summary>
    /// Writes this run's changes into the file as it is now, under the file's lock, so another copy's writes
    /// to other keys survive, and a key another copy raised since this store last saw it is never lowered.
    /// </summary>
    private void Save()
    {
        if (files == null) return;
        string? failure;
        using (var held = files.TryLock(FileName, LockWait))
            failure = held == null ? "another copy of the game kept the file locked" : WriteMerged(files);
        if (failure == null)
        {
            saveFailing = false;
            return;
        }
        // said once, not at every write while the folder stays unwritable
        if (!saveFailing) log.Error($"could not save preferences to {PathIn(files)}: {failure}");
        saveFailing = true;
    }

    private string? WriteMerged(IDataFolder files)
    {
        var read = files.Read(FileName, MaxBytes);
        Dictionary<string, int> onDisk;
        if (read.Outcome == ReadOutcome.Missing)
        {
            // deleted under us: everything this copy holds goes back in
            onDisk = Empty();
            foreach (var key in values.Keys) unsaved.Add(key);
        }
        else if (read.Outcome == ReadOutcome.Unreadable) return "it cannot be read back (" + read.Problem + ")";
        else if ((read.IsRead ? Parse(read.Bytes, out _) : null) is { } parsed) onDisk = parsed;
        else
        {
            log.Error($"preferences file {PathIn(files)} was damaged since it was read; {SetAside(files, saving: true)}");
            onDisk = Empty();
            foreach (var key in values.Keys) unsaved.Add(key);
        }
        foreach (var key in unsaved)
        {
            int mine = values[key];
            bool changedElsewhere = onDisk.TryGetValue(key, out int theirs) && (!seen.TryGetValue(key, out int known) || known != theirs);
            onDisk[key] = changedElsewhere ? Math.Max(mine, theirs) : mine;
        }
        try
        {
            files.Write(FileName, JsonSerializer.SerializeToUtf8Bytes(onDisk, PlatformJson.Indented.DictionaryStringInt32), MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
        // this copy now holds what the file holds, other copies' keys included: a value kept from before
        // would read as this copy's own and be written back over theirs
        values.Clear();
        seen.Clear();
        foreach (var (key, value) in onDisk)
        {
            values[key] = value;
            seen[key] = value;
        }
        unsaved.Clear();
        return null;
    }

    /// <summary>A read that failed is tried again a few times: another program may hold the file for a moment.</summary>
    private static StoredRead ReadWithRetries(IDataFolder files, Action<TimeSpan> wait)
    {
        var read = files.Read(FileName, MaxBytes);
        for (int retry = 1; retry <= 3 && read.Outcome == ReadOutcome.Unreadable; retry++)
        {
            wait(TimeSpan.FromMilliseconds(50 * retry));
            read = files.Read(FileName, MaxBytes);
        }
        return read;
    }

    private static string SetAside(IDataFolder files, bool saving)
    {
        if (!saving) return "it is left as it is";
        try
        {
            return "kept as " + files.SetAside(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it could not be set aside (" + ex.Message + ")";
        }
    }

    private static Dictionary<string, int>? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            var read = JsonSerializer.Deserialize(bytes, PlatformJson.Default.DictionaryStringInt32);
            if (read != null) return new Dictionary<string, int>(read, StringComparer.Ordinal);
            problem = "file holds no object";
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        return null;
    }

    private static string PathIn(IDataFolder files) => Path.Combine(files.Root, FileName);

    private static Dictionary<string, int> Empty() => new(StringComparer.Ordinal);
}
