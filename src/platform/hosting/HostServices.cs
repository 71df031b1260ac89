using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Hosting;

/// <summary>The real services of a desktop or headless run, kept in the data folder on disk.</summary>
public static class HostServices
{
    /// <summary>The progress key of the level being played, sent with each consented event.</summary>
    public const string LevelKey = "LevelNo";

    public static EngineServices Create(HostOptions options, ILog log, IAudioOut audio)
    {
        var files = new DiskDataFolder(options.DataDir ?? DiskDataFolder.DefaultRoot());
        var prefs = PreferenceStore.Open(files.Root, log);
        var settings = SettingsFile.Load(files, log);
        var local = new JsonLinesAnalytics(Path.Combine(files.Root, JsonLinesAnalytics.FileName), log);
        return new EngineServices
        {
            Log = log,
            Prefs = prefs,
            Audio = audio,
            Links = options.Headless ? new RecordingLinkOpener(log) : new DesktopLinkOpener(log),
            Web = new HttpWebClient(TimeSpan.FromSeconds(15)),
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Files = files,
            Analytics = new ConsentedAnalytics(local, settings, files, log, System.Environment.GetEnvironmentVariable, () => prefs.GetInt(LevelKey)),
            Launch = new LaunchOptions { Autoplay = options.Autoplay },
            Settings = settings,
            Environment = System.Environment.GetEnvironmentVariable,
        };
    }
}
