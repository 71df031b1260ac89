using SchoolBus.Platform.Replay;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Hosting;

/// <summary>The real services of a desktop or headless run, kept in the data folder on disk.</summary>
public static class HostServices
{
    /// <summary>The lock file a running copy of the game holds in its data folder: "schoolbus.lock".</summary>
    public const string FolderLockName = "schoolbus";

    /// <summary>The progress key of the level being played, sent with each consented event.</summary>
    public const string LevelKey = "LevelNo";

    /// <exception cref="IOException">The folder given with --data-dir cannot be used.</exception>
    public static EngineServices Create(HostOptions options, ILog log, IAudioOut audio, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var files = Folder(options.DataDir, log, environment);
        var folderLock = files.TryLock(FolderLockName, TimeSpan.Zero);
        if (folderLock == null)
            log.Error($"another copy of the game is using the data folder {files.Root}: progress is not saved this run");
        var prefs = PreferenceStore.Open(files, log, saving: folderLock != null);
        var settings = SettingsFile.Load(files, log);
        // a second copy leaves the statistics queue to the copy that holds the folder
        var analytics = new ConsentedAnalytics(new JsonLinesAnalytics(files, log), settings, files, log, environment, () => prefs.GetInt(LevelKey),
            sending: folderLock != null);
        return new EngineServices
        {
            Log = log,
            Prefs = prefs,
            Audio = audio,
            Links = options.Headless ? new RecordingLinkOpener(log) : new DesktopLinkOpener(log),
            Web = new HttpWebClient(TimeSpan.FromSeconds(15)),
            Work = options.Headless ? new InlineWork() : new ThreadPoolWork(),
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Files = files,
            FolderLock = folderLock,
            Analytics = analytics,
            Launch = new LaunchOptions { Autoplay = options.Autoplay, Traffic = options.Traffic },
            Settings = settings,
            Environment = environment,
            Runs = new ReplayShelf(files, log),
        };
    }

    /// <summary>
    /// The services a played-back run needs: the data folder to read from, but progress, settings and
    /// analytics in memory, so that a replay counts as no new play and changes nothing the player keeps.
    /// </summary>
    public static EngineServices ForPlayback(HostOptions options, ILog log, IAudioOut audio, RunRecord run)
    {
        var files = Folder(options.DataDir, log, Environment.GetEnvironmentVariable);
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

    /// <summary>The folder asked for, else the user's; with no home to keep it in, one that lasts only this run.</summary>
    private static IDataFolder Folder(string? asked, ILog log, Func<string, string?> environment)
    {
        if (asked != null) return new DiskDataFolder(asked);
        string? root = DiskDataFolder.DefaultRoot(environment);
        if (root == null)
        {
            log.Error("there is no home folder to keep the game's data in (set HOME, or use --data-dir): nothing is saved this run");
            return new MemoryDataFolder();
        }
        try
        {
            return new DiskDataFolder(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"the data folder {root} cannot be made ({ex.Message}): nothing is saved this run");
            return new MemoryDataFolder();
        }
    }
}
