using System.Reflection;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Analytics;

/// <summary>
/// The analytics package with its exporter: every event goes to the player's own record, and, only
/// while the player consents and a collector is configured, also to the collector through the uplink.
/// Withdrawing consent stops the sending and deletes the queue and the install id.
/// </summary>
public sealed class ConsentedAnalytics : IAnalytics, IDisposable
{
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly IAnalytics local;
    private readonly SettingsFile settings;
    private readonly AnalyticsFiles files;
    private readonly ILog log;
    private readonly Func<string, string?> environment;
    private readonly Func<int> level;
    private readonly Func<DateTimeOffset> now;
    private readonly UplinkPacing? pacing;
    private readonly Func<long>? uplinkClock;
    private readonly bool threaded, sending;

    /// <param name="level">The level stored at the moment of an event, sent with it.</param>
    /// <param name="threaded">False leaves the sending to the caller's <see cref="Uplink"/>.Pump (tests).</param>
    /// <param name="sending">False for a copy of the game that does not hold its data folder: it sends nothing and leaves the queue alone.</param>
    public ConsentedAnalytics(IAnalytics local, SettingsFile settings, IDataFolder folder, ILog log, Func<string, string?> environment,
        Func<int> level, Func<DateTimeOffset>? clock = null, UplinkPacing? pacing = null, bool threaded = true, Func<long>? uplinkClock = null,
        bool sending = true)
    {
        this.local = local;
        this.settings = settings;
        files = new AnalyticsFiles(folder);
        this.log = log;
        this.environment = environment;
        this.level = level;
        now = clock ?? (() => DateTimeOffset.UtcNow);
        this.pacing = pacing;
        this.uplinkClock = uplinkClock;
        this.threaded = threaded;
        this.sending = sending;
        if (settings.Current.AnalyticsConsent == true) Begin();
        // a queue left by a consent withdrawn while the game could not delete it
        else if (settings.Current.AnalyticsConsent == false) AnalyticsUplink.DeleteFiles(files, log);
    }

    /// <summary>The uplink while events are being sent; null without consent or collector.</summary>
    public AnalyticsUplink? Uplink { get; private set; }

    /// <summary>The game's version as the collector sees it.</summary>
    public static string Version { get; } =
        typeof(ConsentedAnalytics).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public void LevelEvent(string name, string value)
    {
        local.LevelEvent(name, value);
        Uplink?.Post(new QueuedEvent(now(), name, value, level()));
    }

    public void ConsentChanged(bool consent)
    {
        if (consent && Uplink == null) Begin();
        if (consent) return;
        if (Uplink is { } uplink)
        {
            Uplink = null;
            uplink.Withdraw();
        }
        else
        {
            AnalyticsUplink.DeleteFiles(files, log);
        }
        log.Info("analytics: consent withdrawn; the queue and the install id are deleted");
    }

    private void Begin()
    {
        if (!sending)
        {
            log.Warn("analytics: another copy of the game holds the data folder; it sends the statistics, this one sends none");
            return;
        }
        string id = InstallId.Ensure(files, log);
        var endpoint = CollectorEndpoint.Resolve(settings.Current.AnalyticsEndpoint, environment, out string? problem);
        if (problem != null) log.Warn("analytics: " + problem);
        if (endpoint == null) return;
        Uplink = new AnalyticsUplink(files, log, () => new OtlpEventSender(endpoint, Version, id, SendTimeout), pacing, uplinkClock);
        if (threaded) Uplink.Start();
        log.Info($"analytics: consented statistics go to {endpoint}");
    }

    public void Dispose() => Uplink?.Dispose();
}
