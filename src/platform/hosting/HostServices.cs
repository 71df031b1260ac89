using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Hosting;

/// <summary>The real services of a desktop or headless run, kept in the data folder on disk.</summary>
public static class HostServices
{
    /// <summary>The data folder the command line names, or the user's.</summary>
    public static string DataRoot(HostOptions options) => options.DataDir ?? DiskDataFolder.DefaultRoot();

    public static EngineServices Create(HostOptions options, ILog log, IAudioOut audio)
    {
        var files = new DiskDataFolder(DataRoot(options));
        return new EngineServices
        {
            Log = log,
            Prefs = PreferenceStore.Open(files.Root, log),
            Audio = audio,
            Links = options.Headless ? new RecordingLinkOpener(log) : new DesktopLinkOpener(log),
            Web = new HttpWebClient(TimeSpan.FromSeconds(15)),
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Files = files,
            Analytics = new JsonLinesAnalytics(Path.Combine(files.Root, JsonLinesAnalytics.FileName), log),
            Launch = new LaunchOptions { Autoplay = options.Autoplay },
            Settings = SettingsFile.Load(files, log),
            Environment = System.Environment.GetEnvironmentVariable,
        };
    }
}
