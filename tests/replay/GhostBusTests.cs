using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Replay;
using SchoolBus.Scenes;
using SchoolBus.Tests.Platform;

namespace SchoolBus.Tests.Replay;

public class GhostBusTests
{
    /// <summary>Level 1 won by the autopilot once, its run kept as the level's best in a data folder of its own.</summary>
    private static readonly Lazy<byte[]> BestOfLevel1 = new(() =>
    {
        var files = new MemoryDataFolder();
        var world = Open(files, autoplay: true, ghost: false);
        world.RunUntil(() => world.Engine.Runs.Recording?.Won == true, 150);
        world.Engine.Runs.Close();
        return files.Files[ReplayShelf.BestName(1)];
    });

    private static TestWorld Open(MemoryDataFolder files, bool autoplay, bool ghost)
    {
        var services = new EngineServices
        {
            Log = new MemoryLog(),
            Audio = new SilentAudio(),
            Files = files,
            Runs = new ReplayShelf(files, new MemoryLog()),
            Launch = new LaunchOptions { Autoplay = autoplay },
        };
        services.Settings.Current.GhostBus = ghost;
        var world = new TestWorld(services: services);
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Prefs.SetInt(LevelEvents.LevelNoKey, 1);
        world.Load(GameScenes.City);
        return world;
    }

    [Fact]
    public void Drives_the_best_run_where_it_went_while_the_player_stands_and_touches_nothing()
    {
        var files = new MemoryDataFolder();
        files.Files[ReplayShelf.BestName(1)] = BestOfLevel1.Value;
        var track = ReplayCodec.Read(BestOfLevel1.Value).Ghost;
        var world = Open(files, autoplay: false, ghost: true);
        var ghost = world.Current.FindScript<GhostBus>()!;
        var bus = world.Current.Recorded!.Subject;
        var start = bus.Position;

        world.Seconds(20);

        Assert.True(ghost.Driving);
        var near = track.MinBy(p => MathF.Abs(p.Seconds - (float)world.Engine.Runs.Seconds));
        Assert.True(Vector3.Distance(near.Position, ghost.Node.Position) < 1.5f, $"ghost at {ghost.Node.Position}, its run at {near.Position}");
        Assert.True(Vector3.Distance(start, ghost.Node.Position) > 20, "the ghost should have driven off");
        Assert.True(Vector3.Distance(start, bus.Position) < 1, "the player's bus was not driven");
        Assert.DoesNotContain(ghost.Node.SelfAndDescendants().SelectMany(n => n.Parts), p => p is Body or BoxShape);
    }

    [Fact]
    public void Drives_the_best_scoring_win_not_the_quickest()
    {
        var files = new MemoryDataFolder();
        var shelf = new ReplayShelf(files, new MemoryLog());
        // two wins of level 1 along opposite ways: the quick one scored less
        shelf.Keep(Win(step: 3000, score: 900, way: Vector3.UnitX));
        shelf.Keep(Win(step: 4000, score: 1400, way: -Vector3.UnitX));
        shelf.Keep(Win(step: 5000, score: 1400, way: Vector3.UnitZ));
        var world = Open(files, autoplay: false, ghost: true);
        var ghost = world.Current.FindScript<GhostBus>()!;

        world.Seconds(3);

        Assert.True(ghost.Driving);
        Assert.True(ghost.Node.Position.X < -5 && MathF.Abs(ghost.Node.Position.Z) < 1, $"the ghost drives {ghost.Node.Position}");
    }

    /// <summary>A won run of level 1 whose track goes 5 m a second along <paramref name="way"/>.</summary>
    private static RunRecord Win(long step, int score, Vector3 way)
    {
        var run = new RunRecord(64) { Scene = GameScenes.City, Level = 1, Score = score, End = new RunEnd("won", step, step * 0.02, way * 100, 0) };
        run.Add(new RecordedFrame { Seconds = 1 / 60f });
        for (int i = 0; i <= 200; i++) run.Ghost.Add(new GhostPose(i * 0.1f, way * (i * 0.5f), 0));
        return run;
    }

    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, null)]
    [InlineData(true, true, "could not be read")]
    public void Stays_away_when_switched_off_without_a_best_run_or_with_one_that_cannot_be_read(bool switchedOn, bool damaged, string? notice)
    {
        var files = new MemoryDataFolder();
        if (damaged) files.Files[ReplayShelf.BestName(1)] = BestOfLevel1.Value[..100];
        else if (!switchedOn) files.Files[ReplayShelf.BestName(1)] = BestOfLevel1.Value;
        var world = Open(files, autoplay: false, ghost: switchedOn);
        var ghost = world.Current.FindScript<GhostBus>()!;

        world.Seconds(1);

        Assert.False(ghost.Driving);
        Assert.False(ghost.Model!.Active);
        Assert.Equal(notice != null, ghost.Notice!.Node.Active);
        if (notice != null) Assert.Contains(notice, ghost.Notice.Text);
        world.Seconds(GhostBus.NoticeSeconds);
        Assert.False(ghost.Notice.Node.Active);
    }
}
