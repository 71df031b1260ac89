using SchoolBus.Platform.Replay;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Hosting;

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
            Launch = new LaunchOptions { Autoplay = options.Autoplay },
            Settings = SettingsFile.Load(files, log),
            Environment = System.Environment.GetEnvironmentVariable,
            Runs = new ReplayShelf(files, log),
        };
    }

    /// <summary>
    /// The services a played-back run needs: the data folder to read from, but progress, settings and
    /// analytics in memory, so that a replay counts as no new play and changes nothing the player keeps.
    /// </summary>
    public static EngineServices ForPlayback(HostOptions options, ILog log, IAudioOut audio, RunRecord run)
    {
        var files = new DiskDataFolder(options.DataDir ?? DiskDataFolder.DefaultRoot());
        var settings = SettingsFile.InMemory();
        foreach (var problem in SettingsJson.Read(run.Settings, settings.Current)) log.Warn("replay settings: " + problem);
        return new EngineServices
        {
            Log = log,
            Audio = new HeldAudio(audio),
            Links = new RecordingLinkOpener(log),
            Random = new SeededRandom(run.Seed),
            Files = files,
            Launch = new LaunchOptions { Autoplay = run.Autoplay },
            Settings = settings,
        };
    }
}
