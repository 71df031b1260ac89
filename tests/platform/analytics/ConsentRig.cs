using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Platform.Analytics;

/// <summary>
/// The analytics as a desktop run makes them, over a data folder of the test's own on disk and a
/// stand-in collector named by the standard variable; the local record is kept in memory.
/// </summary>
public sealed class ConsentRig : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("schoolbus-analytics-").FullName;
    public readonly DiskDataFolder Files;
    public readonly MemoryLog Log = new();
    public readonly MemoryAnalytics Local = new();
    public readonly OtlpReceiver Receiver;
    public readonly PreferenceStore Prefs = PreferenceStore.InMemory();
    public SettingsFile Settings;
    public ConsentedAnalytics Analytics;
    public long Clock;
    private readonly bool threaded;

    public static readonly UplinkPacing Quick = new() { MinBackOff = TimeSpan.FromSeconds(2), MaxBackOff = TimeSpan.FromSeconds(8), Batch = 10 };

    public ConsentRig(bool? consent, bool threaded, OtlpReceiver.Mode mode = OtlpReceiver.Mode.Take, UplinkPacing? pacing = null)
    {
        this.threaded = threaded;
        Files = new DiskDataFolder(Folder);
        Receiver = new OtlpReceiver(mode);
        Settings = SettingsFile.Load(Files, Log);
        Settings.Current.AnalyticsConsent = consent;
        Settings.Save();
        Pacing = pacing ?? Quick;
        Analytics = Open();
    }

    public UplinkPacing Pacing { get; }

    /// <summary>A fresh start of the game over the same folder.</summary>
    public ConsentedAnalytics Open()
    {
        Settings = SettingsFile.Load(Files, Log);
        return new ConsentedAnalytics(Local, Settings, Files, Log, name => name == CollectorEndpoint.BaseVariable ? Receiver.Endpoint : null,
            () => Prefs.GetInt(HostServices.LevelKey), pacing: Pacing, threaded: threaded, clock: () => DateTimeOffset.UnixEpoch.AddSeconds(1_800_000_000), uplinkClock: threaded ? null : () => Clock);
    }

    public void Restart()
    {
        Analytics.Dispose();
        Analytics = Open();
    }

    public bool Has(string name) => File.Exists(Path.Combine(Folder, name));

    public string InstallId => File.ReadAllText(Path.Combine(Folder, AnalyticsFiles.InstallIdName)).Trim();

    /// <summary>Runs the uplink's rounds on the test's thread until one sends nothing, at most <paramref name="rounds"/>.</summary>
    public void PumpAll(int rounds = 50)
    {
        for (int i = 0; i < rounds; i++)
            if (!Analytics.Uplink!.Pump()) return;
        Assert.Fail($"the uplink was still sending after {rounds} rounds");
    }

    public void Dispose()
    {
        var uplink = Analytics.Uplink;
        Analytics.Dispose();
        Receiver.Dispose();
        // a send under way ends as the collector goes; the folder is removed after the thread
        Assert.True(uplink?.Join(TimeSpan.FromSeconds(20)) ?? true, "the uplink did not stop");
        Directory.Delete(Folder, recursive: true);
    }
}
