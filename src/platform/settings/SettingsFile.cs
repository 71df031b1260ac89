using System.Text.Json;

namespace SchoolBus.Platform.Settings;

/// <summary>
/// The settings as a JSON file in the data folder, apart from the saved progress. A file that cannot
/// be read is kept aside and the defaults are used; a value of the wrong kind falls back on its own,
/// and both are said once in the log. Saving replaces the file in one step.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const int MaxBytes = 256 * 1024;

    private readonly IDataFolder? files;
    private readonly ILog log;
    private bool saveFailing;

    private SettingsFile(IDataFolder? files, GameSettings settings, ILog log)
    {
        this.files = files;
        this.log = log;
        Current = settings;
    }

    public GameSettings Current { get; }

    /// <summary>Settings that last only this run (tests, a probe engine).</summary>
    public static SettingsFile InMemory() => new(null, new GameSettings(), new MemoryLog());

    public static SettingsFile Load(IDataFolder files, ILog log)
    {
        var settings = Read(files, log, out bool writable);
        return new(writable ? files : null, settings, log);
    }

    public void Save()
    {
        if (files == null) return;
        try
        {
            files.Write(FileName, SettingsJson.Write(Current), MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) log.Error($"could not save the settings to {PathIn(files)}: {ex.Message}");
            saveFailing = true;
            return;
        }
        saveFailing = false;
    }

    private static GameSettings Read(IDataFolder files, ILog log, out bool writable)
    {
        var settings = new GameSettings();
        writable = true;
        var read = files.Read(FileName, MaxBytes);
        if (read.Outcome == ReadOutcome.Missing) return settings;
        if (read.Outcome == ReadOutcome.Unreadable)
        {
            // the file may well be good: it stays for the next run, and this run does not write over it
            log.Error($"settings file {PathIn(files)} cannot be read ({read.Problem}); it is left as it is, using the default settings");
            writable = false;
            return settings;
        }
        try
        {
            if (!read.IsRead) throw new InvalidDataException(read.Problem);
            var problems = SettingsJson.Read(read.Bytes, settings);
            if (problems.Count > 0)
                log.Warn($"settings file {PathIn(files)}: {string.Join("; ", problems)}; those use their defaults");
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            string kept = files.SetAsideSaying(FileName);
            log.Error($"settings file {PathIn(files)} is unreadable ({ex.Message}); {kept}, using the default settings");
            return new GameSettings();
        }
    }

    private static string PathIn(IDataFolder files) => Path.Combine(files.Root, FileName);
}
