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
