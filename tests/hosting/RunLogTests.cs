using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class RunLogTests
{
    [Fact]
    public void The_log_keeps_the_last_three_runs_each_opening_with_the_version_and_the_data_folder()
    {
        using var run = new LauncherFixture();
        for (int i = 0; i < 4; i++) Assert.Equal(0, run.Run(ShowcaseScene.Register, "--headless", "--frames", "1", "--seed", i.ToString()));
        var lines = File.ReadAllLines(run.PathOf(RunLog.FileName));
        var headers = Enumerable.Range(0, lines.Length).Where(i => lines[i].StartsWith(RunLog.RunHeader)).ToList();
        Assert.Equal(RunLog.RunsKept, headers.Count);
        Assert.Equal(0, headers[0]);
        foreach (int at in headers)
        {
            Assert.Equal("version " + GameVersion.Text, lines[at + 1]);
            Assert.Equal("data folder " + run.Folder, lines[at + 2]);
        }
    }

    [Fact]
    public void Lines_logged_before_the_file_opens_follow_its_header()
    {
        using var run = new LauncherFixture();
        using (var log = new RunLog(run.Log))
        {
            log.Warn("while the window opens");
            log.OpenFile(new DiskDataFolder(run.Folder), DateTime.UtcNow);
            log.Info("after");
        }
        var lines = File.ReadAllLines(run.PathOf(RunLog.FileName));
        Assert.Equal(["warning: while the window opens", "after"], lines[3..]);
        Assert.Equal(["warning: while the window opens", "after"], run.Log.Lines);
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("a pipe")]
    [InlineData("linked to /dev/zero")]
    public void A_log_that_cannot_be_kept_costs_the_file_not_the_run(string damage)
    {
        Assert.SkipWhen(damage != "a folder in its place" && !OperatingSystem.IsLinux(), "pipes and devices as Linux has them");
        using var run = new LauncherFixture();
        string path = run.PathOf(RunLog.FileName);
        switch (damage)
        {
            case "a folder in its place":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    Assert.True(mkfifo.WaitForExit(10_000), "mkfifo did not finish");
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        Assert.Equal(0, run.Run(ShowcaseScene.Register, "--headless", "--frames", "1"));
        Assert.Single(run.Log.Lines, l => l.StartsWith("warning: log: cannot keep"));
    }

    [Fact]
    public void A_log_grown_past_its_bound_starts_afresh()
    {
        using var run = new LauncherFixture();
        File.WriteAllText(run.PathOf(RunLog.FileName), RunLog.RunHeader + "long ago\n" + new string('x', 13 << 20) + "\n");
        Assert.Equal(0, run.Run(ShowcaseScene.Register, "--headless", "--frames", "1"));
        var lines = File.ReadAllLines(run.PathOf(RunLog.FileName));
        Assert.StartsWith(RunLog.RunHeader, lines[0]);
        Assert.DoesNotContain("long ago", lines[0]);
    }

    [Fact]
    public void A_forced_crash_writes_the_report_and_tells_where_it_is()
    {
        using var run = new LauncherFixture();
        Assert.Equal(CrashReport.Exit, run.Run(ShowcaseScene.Register, "--headless", "--frames", "5", CommandLine.ForceCrashOption));
        string report = Assert.Single(Directory.GetFiles(run.Folder, "crash-*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains("version " + GameVersion.Text, text);
        Assert.Contains(nameof(ForcedCrashException), text);
        Assert.Contains(nameof(HostSession.BeforeFrame), text);
        // the last log lines come along, the crash's own line last
        Assert.Contains("error: unhandled: " + nameof(ForcedCrashException), text);
        Assert.Contains("A report is in " + report, run.Error.ToString());
        Assert.Contains("error: unhandled", File.ReadAllText(run.PathOf(RunLog.FileName)));
    }

    [Fact]
    public void Version_prints_the_build_version_and_runs_nothing()
    {
        using var run = new LauncherFixture();
        Assert.Equal(0, run.Run(ShowcaseScene.Register, "--version"));
        Assert.Equal("School Bus Driver " + GameVersion.Text, run.Output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]{7})?$", GameVersion.Text);
        Assert.False(File.Exists(run.PathOf(RunLog.FileName)));
    }
}
