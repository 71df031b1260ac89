using System.Text.Json;

namespace SchoolBus.Platform;

/// <summary>
/// Integers under exact text keys; an absent key reads 0. Backed by a JSON file that every write
/// replaces atomically (temporary file, flush, rename), so a crash at any moment leaves either the
/// old or the new file. A corrupt file is reported, kept aside as a backup, and the game goes on empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";


    private readonly Dictionary<string, int> values;
    private readonly string? path;
    private readonly ILog log;
    private bool saveFailing;

    private PreferenceStore(string? path, Dictionary<string, int> values, ILog log)
    {
        this.path = path;
        this.values = values;
        this.log = log;
    }

    public static PreferenceStore InMemory() => new(null, new Dictionary<string, int>(StringComparer.Ordinal), new MemoryLog());

    /// <summary>Opens the store kept in <paramref name="folder"/>, creating the folder if needed.</summary>
    public static PreferenceStore Open(string folder, ILog log)
    {
        string file = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"preferences folder {folder} cannot be made ({ex.Message}); preferences last only this run");
            return new PreferenceStore(null, new Dictionary<string, int>(StringComparer.Ordinal), log);
        }
        return new PreferenceStore(file, ReadFile(file, log), log);
    }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> All => values;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    private void Save()
    {
        if (path == null) return;
        string temp = path + ".tmp";
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(values, PlatformJson.Indented.DictionaryStringInt32);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every write while the folder stays unwritable.
            if (!saveFailing) log.Error($"could not save preferences to {path}: {ex.Message}");
            saveFailing = true;
            return;
        }
        saveFailing = false;
    }

    private static Dictionary<string, int> ReadFile(string file, ILog log)
    {
        var empty = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!Path.Exists(file)) return empty;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > 1 << 20) throw new InvalidDataException($"file is {info.Length} bytes, far too large");
            var bytes = File.ReadAllBytes(file);
            var read = JsonSerializer.Deserialize(bytes, PlatformJson.Default.DictionaryStringInt32)
                ?? throw new InvalidDataException("file holds no object");
            return new Dictionary<string, int>(read, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            string backup = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                if (Directory.Exists(file)) Directory.Move(file, backup);
                else File.Move(file, backup, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { backup = "(could not be moved: " + moveError.Message + ")"; }
            log.Error($"preferences file {file} is unreadable ({ex.Message}); kept as {backup}, starting from empty values");
            return empty;
        }
    }
}
