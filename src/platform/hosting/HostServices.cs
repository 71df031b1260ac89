using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform;

/// <summary>The real services of a desktop or headless run, kept in the data folder on disk.</summary>
public static class HostServices
{
    public static EngineServices Create(HostOptions options, ILog log, IAudioOut audio)
    {
        var files = new DiskDataFolder(options.DataDir ?? DiskDataFolder.DefaultRoot());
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
            Launch = new LaunchOptions { Autoplay = options.Autoplay, Traffic = options.Traffic },
            Settings = SettingsFile.Load(files, log),
        };
    }
}
