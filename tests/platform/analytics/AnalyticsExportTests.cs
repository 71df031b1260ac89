using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform.Analytics;

public class AnalyticsExportTests
{
    /// <summary>Level 1 on the autopilot from the city's start to its win, then Next: the level's events as the game reports them.</summary>
    private static void PlayLevelOne(ConsentRig rig)
    {
        var world = new TestWorld(fps: 10, services: new EngineServices
        {
            Log = rig.Log,
            Audio = new SilentAudio(),
            Analytics = rig.Analytics,
            Prefs = rig.Prefs,
            Settings = rig.Settings,
            Launch = new LaunchOptions { Autoplay = true },
        });
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Prefs.SetInt(LevelEvents.LevelNoKey, 1);
        world.Load(GameScenes.City);
        world.RunUntil(() => rig.Local.Events.Any(e => e.Name == "GP_Success"), LevelTable.Find(1)!.StartTime + 30);
        var cross = world.Current.FindScript<LevelManage>()!.crossbutton!;
        world.RunUntil(() => cross.ActiveInTree, 10);
        cross.Require<TapButton>().Press();
        world.Frames(1);
        world.Current.FindScript<Success_Next>()!.Node.Require<TapButton>().Press();
        world.Frames(2);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    public void Without_consent_no_request_is_made_and_the_local_record_is_kept(bool? consent)
    {
        using var rig = new ConsentRig(consent, threaded: true);
        PlayLevelOne(rig);
        rig.Analytics.Dispose();

        Assert.Null(rig.Analytics.Uplink);
        Assert.Contains(rig.Local.Events, e => e.Name == "GP_Success_Next");
        Assert.Equal(0, rig.Receiver.Requests);
        Assert.False(rig.Has(AnalyticsFiles.InstallIdName));
        Assert.False(rig.Has(AnalyticsFiles.QueueName));
    }

    [Fact]
    public void With_consent_every_event_of_an_autopiloted_level_arrives_once_with_its_name_value_and_level()
    {
        using var rig = new ConsentRig(true, threaded: true);
        PlayLevelOne(rig);
        var played = rig.Local.Events.ToList();
        OtlpReceiver.WaitFor(() => rig.Receiver.Records.Count >= played.Count, $"{played.Count} records at the collector");
        rig.Analytics.Dispose();
        Assert.True(rig.Analytics.Uplink!.Join(TimeSpan.FromSeconds(20)), "the uplink did not stop");

        var got = rig.Receiver.Records;
        Assert.Equal(played.Select(e => (e.Name, e.Value)), got.Select(r => (r.Name, r.Value)));
        // the next level's start comes in as well: Next loads it
        Assert.Equal(new[] { "Level_Started", "GP_Success", "GP_Success_Next", "Level_Started" }, got.Select(r => r.Name));
        Assert.Equal(new[] { "1", "1", "2", "2" }, got.Select(r => r.Attributes[OtlpEventSender.LevelAttribute]));
        Assert.All(got, r => Assert.Equal("level_started_" + r.Name + "_" + r.Value, r.Body));
        Assert.All(got, r => Assert.Equal(
            (OtlpEventSender.ServiceName, ConsentedAnalytics.Version, rig.InstallId),
            (r.Resource["service.name"], r.Resource["service.version"], r.Resource["service.instance.id"])));
        // stamped when they happened, not when they were sent
        Assert.All(got, r => Assert.Equal(1_800_000_000UL * 1_000_000_000, r.TimeUnixNano));
        Assert.True(InstallId.IsId(rig.InstallId));
        Assert.False(rig.Has(AnalyticsFiles.QueueName));
    }

    [Theory]
    [InlineData(25, 1000)]
    [InlineData(25, 18)]
    public void A_collector_down_for_a_while_and_back_gets_every_event_within_the_cap_once_oldest_dropped_first(int events, int cap)
    {
        using var rig = new ConsentRig(true, threaded: false, OtlpReceiver.Mode.Down, ConsentRig.Quick with { MaxEvents = cap });
        for (int i = 0; i < events; i++) rig.Analytics.LevelEvent("GP_Success", i.ToString());

        Assert.False(rig.Analytics.Uplink!.Pump());
        Assert.True(rig.Has(AnalyticsFiles.QueueName));
        // inside the back-off nothing is tried, however many rounds run
        Assert.False(rig.Analytics.Uplink.Pump());
        rig.Clock += 1999;
        Assert.False(rig.Analytics.Uplink.Pump());
        Assert.Single(rig.Log.Lines, l => l.Contains("did not take"));

        // the game is closed, with one event not yet taken off its inbox, and started again while the collector is still away
        rig.Analytics.LevelEvent("Exit_Yes", "");
        rig.Restart();
        rig.Clock += 10_000;
        Assert.False(rig.Analytics.Uplink!.Pump());

        rig.Receiver.Current = OtlpReceiver.Mode.Take;
        rig.Clock += 10_000;
        rig.PumpAll();

        var posted = Enumerable.Range(0, events).Select(i => ("GP_Success", i.ToString())).Append(("Exit_Yes", ""));
        Assert.Equal(posted.TakeLast(cap), rig.Receiver.Records.Select(r => (r.Name, r.Value)));
        Assert.False(rig.Has(AnalyticsFiles.QueueName));
        Assert.Equal(events + 1, rig.Local.Events.Count);
    }

    [Fact]
    public void A_hanging_collector_holds_up_neither_the_events_nor_the_frames()
    {
        using var rig = new ConsentRig(true, threaded: true, OtlpReceiver.Mode.Hang);
        var world = new TestWorld(_ => { }, services: new EngineServices { Log = rig.Log, Audio = new SilentAudio(), Analytics = rig.Analytics, Settings = rig.Settings });
        rig.Analytics.LevelEvent("Play ", "");
        OtlpReceiver.WaitFor(() => rig.Receiver.Requests == 1, "the first batch to reach the hanging collector");

        // well inside the exporter's timeout, so a frame that waited for the send could not finish here
        var frames = new Thread(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                rig.Analytics.LevelEvent("Level_Back", "");
                world.Frames(1);
            }
        });
        frames.Start();
        Assert.True(frames.Join(ConsentedAnalytics.SendTimeout / 2), "frames waited for the collector");
        Assert.Equal(301, rig.Local.Events.Count);
        Assert.Equal(1, rig.Receiver.Requests);
    }

    [Fact]
    public void Withdrawing_consent_deletes_the_queue_and_the_install_id_and_sends_nothing_more()
    {
        using var rig = new ConsentRig(true, threaded: false, OtlpReceiver.Mode.Down);
        var world = new TestWorld(_ => { }, services: new EngineServices { Log = rig.Log, Audio = new SilentAudio(), Analytics = rig.Analytics, Settings = rig.Settings });
        rig.Analytics.LevelEvent("Play ", "");
        var uplink = rig.Analytics.Uplink!;
        uplink.Pump();
        string firstId = rig.InstallId;
        Assert.True(rig.Has(AnalyticsFiles.QueueName));

        world.Engine.AnswerAnalytics(false);
        rig.Analytics.LevelEvent("Exit ", "");
        rig.Receiver.Current = OtlpReceiver.Mode.Take;
        rig.Clock += 60_000;
        Assert.False(uplink.Pump());

        Assert.False(rig.Has(AnalyticsFiles.QueueName));
        Assert.False(rig.Has(AnalyticsFiles.InstallIdName));
        Assert.Equal(0, rig.Receiver.Requests);
        Assert.False(SettingsFile.Load(rig.Files, new MemoryLog()).Current.AnalyticsConsent);
        Assert.Equal(2, rig.Local.Events.Count);

        // consent given again starts afresh, under a new id
        world.Engine.AnswerAnalytics(true);
        Assert.NotEqual(firstId, rig.InstallId);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_leaves_the_statistics_to_the_first()
    {
        using var rig = new ConsentRig(true, threaded: false);
        Func<string, string?> environment = name => name == CollectorEndpoint.BaseVariable ? rig.Receiver.Endpoint : null;
        var options = new HostOptions { DataDir = rig.Folder, Headless = true };
        var first = HostServices.Create(options, new MemoryLog(), new NoSound(), environment);
        var log = new MemoryLog();
        var second = HostServices.Create(options, log, new NoSound(), environment);

        var uplink = ((ConsentedAnalytics)first.Analytics).Uplink;
        Assert.NotNull(uplink);
        Assert.Null(((ConsentedAnalytics)second.Analytics).Uplink);
        Assert.Contains(log.Lines, l => l.Contains("another copy of the game holds the data folder"));
        foreach (var services in new[] { second, first })
        {
            ((IDisposable)services.Analytics).Dispose();
            services.FolderLock?.Dispose();
        }
        Assert.True(uplink!.Join(TimeSpan.FromSeconds(20)), "the first copy's uplink did not stop");
    }
}
