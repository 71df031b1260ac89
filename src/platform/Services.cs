using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform;

/// <summary>Everything outside the scene that the engine and scripts reach, injected by the host.</summary>
public sealed class EngineServices
{
    public ILog Log { get; init; } = new ConsoleLog();
    public PreferenceStore Prefs { get; init; } = PreferenceStore.InMemory();
    public InputState Input { get; init; } = new();
    public PointerRouter Pointer { get; init; } = new();
    public UiScreen Screen { get; init; } = new();
    public FocusNavigator Focus { get; init; } = new();
    public IAudioOut Audio { get; init; } = new NoSound();
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();
    public IWebClient Web { get; init; } = new OfflineWebClient();
    public IWorkQueue Work { get; init; } = new InlineWork();
    public IDevice Device { get; init; } = new DesktopDevice();
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    public IDataFolder Files { get; init; } = new MemoryDataFolder();
    public IAnalytics Analytics { get; init; } = new MemoryAnalytics();
    public SettingsFile Settings { get; init; } = SettingsFile.InMemory();

    /// <summary>Where recorded runs go; none by default, so nothing is recorded unless a host keeps them.</summary>
    public Replay.IRunShelf? Runs { get; init; }

    /// <summary>The process environment's variables by name; none by default, so a test sees only what it sets.</summary>
    public Func<string, string?> Environment { get; init; } = static _ => null;

    public LaunchOptions Launch { get; init; } = new();

    /// <summary>The data folder's lock, held while this copy of the game runs; null when another copy holds it.</summary>
    public IDisposable? FolderLock { get; init; }
}

/// <summary>Opens external links. Only http: and https: links are ever opened.</summary>
public interface ILinkOpener
{
    /// <returns>Whether the link was handed to the desktop.</returns>
    bool Open(string url);
}

/// <summary>Records what would have been opened, and logs it when given a log; for tests and headless runs.</summary>
public sealed class RecordingLinkOpener(ILog? log = null) : ILinkOpener
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (SafeLink.Normalised(url) is not { } link)
        {
            log?.Warn($"refused to open link '{url}': only http and https links are opened");
            return false;
        }
        log?.Info("open link: " + link);
        opened.Add(link);
        return true;
    }
}

public static class SafeLink
{
    /// <summary>An absolute http: or https: link with a host and no control characters, nothing else.</summary>
    public static bool IsWebLink(string? url) => Normalised(url) != null;

    /// <summary>
    /// The link as parsed, in its normal written form, or null when it is no web link. A program is handed this
    /// form, never the raw text: a NUL or a line break in the raw text would cut or split what it receives.
    /// </summary>
    public static string? Normalised(string? url)
    {
        if (url == null || url.Any(char.IsControl)) return null;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host)
                ? uri.AbsoluteUri
                : null;
    }
}

/// <summary>The device: platform test, screen sleep, back key, quitting.</summary>
public interface IDevice
{
    bool IsAndroid { get; }

    /// <summary>Seconds until the screen sleeps; -1 never sleeps.</summary>
    int SleepTimeout { get; set; }
}

public sealed class DesktopDevice : IDevice
{
    public bool IsAndroid { get; init; }
    public int SleepTimeout { get; set; } = -2;
}

/// <summary>Uniform random integers, seedable.</summary>
public interface IRandomSource
{
    /// <summary>A value from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>Starts the sequence again from a seed (a recorded run begins from its own).</summary>
    void Reseed(int seed)
    {
    }
}

/// <summary>The game's generator behind the service; a seed gives the same sequence everywhere.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly GameRandom random = new(seed);
    public int Range(int min, int maxExclusive) => random.Range(min, maxExclusive);
    public void Reseed(int seed) => random.Reseed(seed);
}

/// <summary>The analytics package: one call with an event name and a text value.</summary>
public interface IAnalytics
{
    void LevelEvent(string name, string value);

    /// <summary>The player answered whether play statistics may leave the machine.</summary>
    void ConsentChanged(bool consent)
    {
    }
}

public sealed record AnalyticsEvent(string Name, string Value)
{
    /// <summary>The name the package reports: "level_started_" + name + "_" + value.</summary>
    public string Reported => "level_started_" + Name + "_" + Value;
}

public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> events = new();
    public IReadOnlyList<AnalyticsEvent> Events => events;
    public void LevelEvent(string name, string value) => events.Add(new AnalyticsEvent(name, value));
}
