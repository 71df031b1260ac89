using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Scenes;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Replay;

/// <summary>The city's traffic replays with the bus: a car or a pedestrian going astray far from the bus is a desync of its own.</summary>
public class TrafficReplayTests
{
    private const float Frame = 1 / 60f;

    /// <summary>Twelve seconds of level 3 on the autopilot among normal traffic.</summary>
    private static readonly Lazy<byte[]> Recorded = new(() =>
    {
        var files = new MemoryDataFolder();
        var engine = new Engine(new EngineServices
        {
            Log = new MemoryLog(),
            Files = files,
            Runs = new ReplayShelf(files, new MemoryLog()),
            Launch = new LaunchOptions { Autoplay = true },
        });
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelEvents.LevelNoKey, 3);
        engine.Scenes.LoadNow(GameScenes.City);
        while (engine.Runs.Seconds < 12) engine.Frame(Frame);
        engine.Runs.Close();
        return files.Files[ReplayShelf.RunName(0)];
    });

    private static Engine Playback(RunRecord run)
    {
        var engine = new Engine(new EngineServices
        {
            Log = new MemoryLog(),
            Random = new SeededRandom(run.Seed),
            Launch = new LaunchOptions { Autoplay = run.Autoplay },
        });
        GameScenes.RegisterAll(engine.Scenes);
        engine.Runs.Play(run);
        engine.Scenes.LoadNow(run.Scene);
        return engine;
    }

    public static TheoryData<string> Strays => new() { "car", "pedestrian" };

    [Theory]
    [MemberData(nameof(Strays))]
    public void One_far_off_car_or_pedestrian_nudged_is_reported_at_the_next_second(string who)
    {
        var run = ReplayCodec.Read(Recorded.Value);
        var clean = Playback(run);
        var nudged = Playback(ReplayCodec.Read(Recorded.Value));
        var cleanRun = clean.Runs.Playback!;
        var nudgedRun = nudged.Runs.Playback!;
        while (nudged.Runs.Seconds < 5.5 && !nudgedRun.Finished)
        {
            clean.Frame(cleanRun.Feed(clean));
            nudged.Frame(nudgedRun.Feed(nudged));
        }
        Nudge(nudged, who);
        while (!nudgedRun.Finished)
        {
            clean.Frame(cleanRun.Feed(clean));
            nudged.Frame(nudgedRun.Feed(nudged));
            // the bus and the cars by it have not felt it yet: only the traffic's part tells
            if (nudged.Runs.Seconds < 6.05)
                Assert.Equal(clean.Physics.Checksum(clean.Scenes.Current!), nudged.Physics.Checksum(nudged.Scenes.Current!));
        }

        Assert.Null(cleanRun.FirstDesync);
        Assert.Equal(run.Keyframes.Count, cleanRun.KeyframesChecked);
        Assert.Equal(6, nudgedRun.FirstDesync);
    }

    /// <summary>A centimetre's difference, to the active car or pedestrian farthest from the bus.</summary>
    private static void Nudge(Engine engine, string who)
    {
        var traffic = engine.Scenes.Current!.FindScript<TrafficDirector>()!;
        var bus = engine.Scenes.Current!.Recorded!.Subject.Position;
        var at = new Vector2(bus.X, bus.Z);
        int far = -1;
        float farthest = 0;
        int count = who == "car" ? traffic.Fleet.Cars.Length : traffic.Walkers.All.Length;
        for (int i = 0; i < count; i++)
        {
            bool active = who == "car" ? traffic.Fleet.Cars[i].Active : traffic.Walkers.All[i].Active;
            var p = who == "car" ? traffic.Fleet.Cars[i].Position : traffic.Walkers.All[i].Position;
            if (!active || Vector2.Distance(p, at) <= farthest) continue;
            far = i;
            farthest = Vector2.Distance(p, at);
        }
        Assert.True(far >= 0 && farthest > 80, $"no {who} far from the bus (farthest {farthest:0} m)");
        if (who == "car") traffic.Fleet.Cars[far].Along += 0.01f;
        else traffic.Walkers.All[far].Position.X += 0.01f;
    }
}
