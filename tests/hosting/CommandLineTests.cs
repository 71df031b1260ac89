using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = CommandLine.Parse([
            "--scene", "RCC City", "--data-dir", "/tmp/d", "--pref", "LevelNo=3", "--pref", "UnlockLevels=-1",
            "--headless", "--fps", "30", "--frames", "120", "--seconds", "2.5", "--click", "Play@1.5", "--click", "Canvas/A@B@0",
            "--dump", "out.json", "--bench", "--autoplay", "--seed", "7", "--export-sounds", "/tmp/s",
            "--hold", "up@1-2.5", "--press", "C@3", "--axis", "steer=-0.5@1-2", "--axis", "Throttle=1@0-4", "--replay", "r.sbrun", "--traffic", "busy",
        ]);
        Assert.Equal("RCC City", o.Scene);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal([new("LevelNo", 3), new("UnlockLevels", -1)], o.Prefs);
        Assert.True(o.Headless && o.Bench && o.Autoplay);
        Assert.Equal(30f, o.FramesPerSecond);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal([new ClickAt("Play", 1.5), new ClickAt("Canvas/A@B", 0)], o.Clicks);
        Assert.Equal("out.json", o.DumpFile);
        Assert.Equal(7, o.Seed);
        Assert.Equal(SchoolBus.Platform.Settings.TrafficDensity.Busy, o.Traffic);
        Assert.Equal("/tmp/s", o.ExportSoundsDir);
        Assert.Equal([new KeyHold(InputKey.Up, 1, 2.5), new KeyHold(InputKey.C, 3, 3, OneFrame: true)], o.Holds);
        Assert.Equal([new AxisHold(PadAxis.Steer, -0.5f, 1, 2), new AxisHold(PadAxis.Throttle, 1, 0, 4)], o.Axes);
        Assert.Equal("r.sbrun", o.ReplayFile);
    }

    [Fact]
    public void Defaults_to_a_window_at_sixty_frames_a_second()
    {
        var o = CommandLine.Parse([]);
        Assert.False(o.Headless);
        Assert.Equal(60f, o.FramesPerSecond);
        Assert.Null(o.Scene);
        Assert.Empty(o.Clicks);
    }

    [Theory]
    [InlineData("--sceen", "X")]
    [InlineData("stray")]
    [InlineData("--scene")]
    [InlineData("--dump", "--headless")]
    [InlineData("--pref", "LevelNo")]
    [InlineData("--pref", "=3")]
    [InlineData("--pref", "LevelNo=three")]
    [InlineData("--pref", "LevelNo=4294967296")]
    [InlineData("--fps", "0")]
    [InlineData("--traffic", "heavy")]
    [InlineData("--fps", "abc")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1,5")]
    [InlineData("--click", "Play")]
    [InlineData("--click", "@2")]
    [InlineData("--click", "Play@-1")]
    [InlineData("--click", "Play@soon")]
    [InlineData("--seed", "x")]
    [InlineData("--export-sounds")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--soak-window", "0")]
    [InlineData("--soak", "1", "--soak-window", "3")]
    [InlineData("--hold", "Up")]
    [InlineData("--hold", "Jump@1-2")]
    [InlineData("--hold", "3@1-2")]
    [InlineData("--hold", "Up@2-1")]
    [InlineData("--hold", "Up@1")]
    [InlineData("--press", "Up@-1")]
    [InlineData("--axis", "steer@1-2")]
    [InlineData("--axis", "roll=1@1-2")]
    [InlineData("--axis", "brake=-1@1-2")]
    [InlineData("--axis", "steer=2@1-2")]
    [InlineData("--replay")]
    public void A_wrong_option_or_value_prints_one_line_and_the_usage_and_exits_2(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        int? exit = CommandLine.TryParse(args, output, error, out _);
        Assert.Equal(2, exit);
        Assert.Empty(output.ToString());
        var lines = error.ToString().Split('\n');
        Assert.StartsWith("error: ", lines[0]);
        Assert.StartsWith("usage: ", lines[1]);
    }

    [Fact]
    public void Help_prints_the_usage_to_standard_output_and_exits_0()
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, CommandLine.TryParse(["--help"], output, error, out _));
        Assert.Contains("--click NAME@S", output.ToString());
        Assert.Empty(error.ToString());
    }

    [Theory]
    [InlineData("--dump", "")]
    [InlineData("--dump", "<folder>")]
    [InlineData("--dump", "/dev/full")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "<folder>")]
    [InlineData("--screenshot", "/dev/null")]
    [InlineData("--bench-out", "<folder>/")]
    [InlineData("--data-dir", "")]
    [InlineData("--export-sounds", "")]
    [InlineData("--export-sounds", "/dev/null")]
    [InlineData("--pref", "<long key>=1")]
    public void A_path_or_key_the_game_cannot_write_is_a_usage_error_before_the_run(string option, string value)
    {
        Assert.SkipWhen(value.StartsWith("/dev/", StringComparison.Ordinal) && !OperatingSystem.IsLinux(), "devices as Linux has them");
        using var run = new LauncherFixture();
        value = value.Replace("<folder>", run.Folder).Replace("<long key>", new string('k', 120_000));

        int exit = run.Run(ShowcaseScene.Register, option, value, "--frames", "1");

        Assert.Equal(2, exit);
        Assert.StartsWith("error: " + option, run.Error.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(run.Folder));
    }
}
