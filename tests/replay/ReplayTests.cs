using System.Numerics;
using System.Text;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Scenes;
using SchoolBus.Score;
using SchoolBus.Tests.Hosting;

namespace SchoolBus.Tests.Replay;

/// <summary>Recorded runs through the command line, as a player or a bug report would use them.</summary>
public class ReplayTests
{
    private static string[] Level(int level, params string[] more) =>
        ["--headless", "--scene", GameScenes.City, "--pref", $"LevelNo={level}", "--pref", "UnlockLevels=8", "--seed", "11", .. more];

    private static byte[] Best(LauncherFixture f, int level) => File.ReadAllBytes(f.PathOf(ReplayShelf.BestName(level)));

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void An_autopilot_win_plays_back_to_the_same_win_at_the_same_step_and_pose_and_counts_as_no_new_play(int level)
    {
        using var f = new LauncherFixture();
        Assert.Equal(0, f.Run(GameScenes.RegisterAll, Level(level, "--autoplay", "--seconds", "150")));
        var recorded = ReplayCodec.Read(Best(f, level));
        Assert.Equal("won", recorded.End.Outcome);
        Assert.True(recorded.Keyframes.Count > 30, $"only {recorded.Keyframes.Count} keyframes");
        // the best run carries the score it was judged by, the one the level kept
        Assert.Equal(ScoresFile.Load(new DiskDataFolder(f.Folder), new MemoryLog()).Of(level)?.Best, recorded.Score);

        string prefs = File.ReadAllText(f.PathOf("prefs.json"));
        string analytics = File.ReadAllText(f.PathOf("analytics.jsonl"));
        var kept = Directory.GetFiles(f.PathOf(ReplayShelf.Folder)).Order().ToArray();
        using var play = new LauncherFixture();
        File.Copy(f.PathOf(ReplayShelf.BestName(level)), play.PathOf("run.sbrun"));
        File.Copy(f.PathOf("prefs.json"), play.PathOf("prefs.json"));

        Assert.Equal(0, play.Run(GameScenes.RegisterAll, "--headless", "--replay", play.PathOf("run.sbrun")));
        Assert.Contains($"replay: matches: level {level} won at step {recorded.End.Step}", play.Output.ToString());
        // the playback's own ending, pose and all, was compared with the recorded one
        Assert.DoesNotContain("desync", play.Output.ToString());
        Assert.Equal(prefs, File.ReadAllText(play.PathOf("prefs.json")));
        Assert.False(File.Exists(play.PathOf("analytics.jsonl")));
        Assert.False(Directory.Exists(play.PathOf(ReplayShelf.Folder)));
        Assert.Equal(analytics, File.ReadAllText(f.PathOf("analytics.jsonl")));
        Assert.Equal(kept, Directory.GetFiles(f.PathOf(ReplayShelf.Folder)).Order().ToArray());
    }

    /// <summary>
    /// Level 1 driven in the window under Xvfb through the keyboard (fixtures/record-window-run.sh makes it
    /// again after a change to how the game plays): uneven frame times and the devices' input.
    /// </summary>
    [Fact]
    public void A_run_recorded_in_the_window_plays_back_headless_to_the_same_checksums()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "replay", "fixtures", "window-level1.sbrun");
        var run = ReplayCodec.Read(File.ReadAllBytes(file));
        var times = Enumerable.Range(0, run.FrameCount).Select(i => run.Frame(i).Seconds).Distinct().Count();
        Assert.True(times > 10, "the window's frames should not all take the same time");
        Assert.Contains(Enumerable.Range(0, run.FrameCount), i => (run.Frame(i).Input.KeysDown & (1UL << (int)InputKey.Up)) != 0);
        Assert.True(run.Keyframes.Count >= 10);

        using var f = new LauncherFixture();
        Assert.Equal(0, f.Run(GameScenes.RegisterAll, "--headless", "--replay", file));
        Assert.Contains($"replay: matches: level 1 left at step {run.End.Step}", f.Output.ToString());
        Assert.True(Vector3.Distance(run.Ghost[0].Position, run.End.Position) > 5, "the recorded bus should have been driven");
    }

    [Fact]
    public void A_run_that_plays_back_otherwise_says_the_first_second_that_differs_and_exits_1()
    {
        var run = ReplayCodec.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "replay", "fixtures", "window-level1.sbrun")));
        // drive and steer right from just after the seventh keyframe on, whatever the bus was doing
        var edited = new RunRecord(run.FrameCount) { Scene = run.Scene, Level = run.Level, Seed = run.Seed, Start = run.Start, Settings = run.Settings, End = run.End, Focus = run.Focus, View = run.View };
        foreach (var (key, value) in run.Prefs) edited.Prefs[key] = value;
        edited.Keyframes.AddRange(run.Keyframes);
        for (int i = 0; i < run.FrameCount; i++)
        {
            var frame = run.Frame(i);
            if (i > run.Keyframes[6].Frame) frame.Input.KeysDown |= (1UL << (int)InputKey.Up) | (1UL << (int)InputKey.Right);
            edited.Add(in frame);
        }
        using var f = new LauncherFixture();
        File.WriteAllBytes(f.PathOf("edited.sbrun"), ReplayCodec.Write(edited));

        Assert.Equal(1, f.Run(GameScenes.RegisterAll, "--headless", "--replay", f.PathOf("edited.sbrun")));
        Assert.Contains("replay: desync: the run differs from second 8 on", f.Output.ToString());
    }

    [Fact]
    public void Two_minutes_of_driving_make_a_file_well_under_100_kilobytes()
    {
        using var f = new LauncherFixture();
        Assert.Equal(0, f.Run(GameScenes.RegisterAll, Level(2, "--seconds", "120", "--hold", "Up@1-100", "--hold", "Left@3-4",
            "--axis", "steer=0.3@10-40", "--press", "C@5", "--press", "Space@6")));
        var file = Directory.GetFiles(f.PathOf(ReplayShelf.Folder), "run-*").Single();
        Assert.InRange(new FileInfo(file).Length, 1, 30_000);
        Assert.Equal(7200, ReplayCodec.Read(File.ReadAllBytes(file)).FrameCount);
    }

    [Fact]
    public void The_same_held_keys_twice_give_the_same_game_and_without_them_another()
    {
        string[] drive = ["--hold", "Up@0.5-7", "--hold", "Right@2-3", "--press", "C@2.5", "--axis", "steer=-0.6@4-5", "--axis", "brake=0.5@6-6.5"];
        string Dump(params string[] inputs)
        {
            using var f = new LauncherFixture();
            Assert.Equal(0, f.Run(GameScenes.RegisterAll, Level(3, ["--seconds", "8", "--dump", f.PathOf("dump.json"), .. inputs])));
            return File.ReadAllText(f.PathOf("dump.json")).Replace(f.Folder, "DATA");
        }

        string first = Dump(drive);
        Assert.Equal(first, Dump(drive));
        Assert.NotEqual(first, Dump());
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "a byte flipped", b => Flip(b, b.Length - 20) },
        { "another build", b => OtherBuild(b) },
        { "a scene the game lacks", b => OtherScene(b) },
        { "not a replay", _ => Encoding.UTF8.GetBytes("{ \"icons\": [] }") },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_replay_is_refused_in_one_line_with_exit_2_and_nothing_lost(string damage, Func<byte[], byte[]> spoil)
    {
        using var f = new LauncherFixture();
        Assert.Equal(0, f.Run(GameScenes.RegisterAll, Level(1, "--seconds", "3", "--hold", "Up@0.5-3")));
        var bad = spoil(File.ReadAllBytes(Directory.GetFiles(f.PathOf(ReplayShelf.Folder), "run-*").Single()));
        File.WriteAllBytes(f.PathOf("bad.sbrun"), bad);
        var before = Snapshot(f.Folder);

        var play = new StringWriter();
        int exit = GameLauncher.Run(["--headless", "--replay", f.PathOf("bad.sbrun"), "--data-dir", f.Folder], GameScenes.RegisterAll,
            (_, _) => throw new InvalidOperationException("no window in tests"), new MemoryLog(), play, f.Error);

        Assert.True(exit == 2, damage);
        var lines = f.Error.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("error: --replay ", lines[0]);
        Assert.Equal(before, Snapshot(f.Folder));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] OtherBuild(byte[] bytes)
    {
        var ours = Encoding.UTF8.GetBytes(GameBuild.Version);
        var other = Encoding.UTF8.GetBytes(new string('x', ours.Length));
        int at = bytes.AsSpan().IndexOf(ours);
        var copy = bytes.ToArray();
        other.CopyTo(copy, at);
        return copy;
    }

    private static byte[] OtherScene(byte[] bytes)
    {
        var run = ReplayCodec.Read(bytes);
        run.Scene = "Nowhere";
        return ReplayCodec.Write(run);
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(folder, p), p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))));
}
