using System.Text.Json;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class LauncherTests
{
    [Fact]
    public void A_headless_run_writes_prefs_before_the_scene_and_dumps_it_at_exit()
    {
        using var run = new LauncherFixture();
        int exit = run.Run(ShowcaseScene.Register, "--headless", "--frames", "3", "--pref", "LevelNo=4", "--dump", run.PathOf("dump.json"));
        Assert.Equal(0, exit);
        using var dump = JsonDocument.Parse(File.ReadAllText(run.PathOf("dump.json")));
        Assert.Equal("Showcase", dump.RootElement.GetProperty("scene").GetString());
        Assert.Equal(4, dump.RootElement.GetProperty("prefs").GetProperty("LevelNo").GetInt32());
        // and the preference store on disk has it for the next run
        Assert.Contains("\"LevelNo\": 4", File.ReadAllText(run.PathOf(PreferenceStore.FileName)));
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        using var run = new LauncherFixture();
        Assert.Equal(2, run.Run(ShowcaseScene.Register, "--headless", "--scene", "Nowhere", "--frames", "1"));
        Assert.StartsWith("error: --scene: no scene named \"Nowhere\"", run.Error.ToString());
    }

    [Fact]
    public void An_empty_scene_list_says_so_and_exits_0()
    {
        using var run = new LauncherFixture();
        Assert.Equal(0, run.Run(_ => { }, "--headless", "--frames", "1"));
        Assert.Contains(run.Log.Lines, l => l.Contains("No scenes are registered"));
    }

    [Fact]
    public void Bench_reports_frame_times_and_physics_rate()
    {
        using var run = new LauncherFixture();
        Assert.Equal(0, run.Run(ShowcaseScene.Register, "--headless", "--bench", "--frames", "5"));
        Assert.Contains("median", run.Output.ToString());
        using var bench = JsonDocument.Parse(File.ReadAllText(run.PathOf(BenchReport.FileName)));
        Assert.Equal(5, bench.RootElement.GetProperty("frames").GetInt32());
        Assert.True(bench.RootElement.GetProperty("frameMs").GetProperty("p95").GetDouble() >= bench.RootElement.GetProperty("frameMs").GetProperty("median").GetDouble());
    }
}

/// <summary>With a window, the game is prepared on a worker while the window opens on the launcher's thread.</summary>
[Collection(WindowOpeningCollection.Name)]
public class WindowedLauncherTests
{
    [Fact]
    public void The_early_work_the_first_scene_and_its_warm_up_are_done_in_order_on_one_worker_off_the_windows_thread()
    {
        using var run = new LauncherFixture();
        var steps = new List<(string Step, int Thread)>();
        void Note(string step)
        {
            lock (steps) steps.Add((step, Environment.CurrentManagedThreadId));
        }
        Assert.Equal(0, CommandLine.TryParse(["--data-dir", run.Folder, "--frames", "1"], run.Output, run.Error, out var options) ?? 0);
        int exit = GameLauncher.Run(options, ShowcaseScene.Register, (_, _) =>
            {
                Note("window");
                return new QuietWindow();
            }, run.Log, run.Output, run.Error,
            warmUp: scene => Note("warm-up " + scene.Name), early: () => Note("early"));

        Assert.Equal(0, exit);
        int window = steps.Single(s => s.Step == "window").Thread;
        var worker = steps.Where(s => s.Step != "window").ToList();
        Assert.Equal(["early", "warm-up Showcase"], worker.Select(s => s.Step));
        Assert.Single(worker.Select(s => s.Thread).Distinct());
        Assert.NotEqual(window, worker[0].Thread);
    }

    [Fact]
    public void Work_held_while_the_window_opens_waits_for_the_first_frame_and_is_let_go_when_no_window_opens()
    {
        using var run = new LauncherFixture();
        Assert.Equal(0, CommandLine.TryParse(["--data-dir", run.Folder, "--frames", "1"], run.Output, run.Error, out var options) ?? 0);
        var seen = new List<string>();
        void Note(string when) => seen.Add(when + (WindowOpening.Over.IsCompleted ? ": let go" : ": held"));
        GameLauncher.Run(options, ShowcaseScene.Register, (_, _) =>
            {
                Note("opening");
                return new QuietWindow(session =>
                {
                    Note("first frame");
                    session.AfterFrame(0.01);
                    Note("after it");
                });
            }, run.Log, run.Output, run.Error);
        Assert.Equal(["opening: held", "first frame: held", "after it: let go"], seen);

        Assert.Equal(1, GameLauncher.Run(options, ShowcaseScene.Register, (_, _) => throw new InvalidOperationException("no display"), run.Log, run.Output, run.Error));
        Assert.True(WindowOpening.Over.IsCompleted);
        // and the game prepared beside the failed window no longer holds the data folder
        Assert.Equal(0, run.Run(ShowcaseScene.Register, "--headless", "--frames", "1"));
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("another copy of the game"));
    }

    private sealed class QuietWindow(Action<HostSession>? frames = null) : IWindowHost
    {
        public IAudioOut Audio { get; } = new NoSound();
        public void Run(HostSession session) => frames?.Invoke(session);
        public void ShowMessage(string text) { }
        public void Dispose() { }
    }
}

/// <summary>Run alone: a launcher that tries for a window holds back, process-wide, the work that waits for one.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowOpeningCollection
{
    public const string Name = "window opening";
}
