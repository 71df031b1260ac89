using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using SchoolBus.Bench;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Bench;

/// <summary>Start-up times in milliseconds: the game to its first presented menu frame, and the bare window.</summary>
public sealed record StartupFigures(FrameStats Game, FrameStats Bare)
{
    public double Ratio => Game.Median / Math.Max(Bare.Median, 1e-9);
}

/// <summary>
/// Starts this program as a child, again and again, and times it from just before the launch to the
/// moment the child says it presented its first frame; both clocks are the machine's wall clock.
/// </summary>
public static class StartupBench
{
    public const int Rounds = 7;

    public const string Aot = "Native AOT", Jit = "JIT";

    /// <summary>How this program was built: compiled ahead of time to native code, or run on the JIT (ReadyToRun or not).</summary>
    public static string Build => RuntimeFeature.IsDynamicCodeSupported ? Jit : Aot;

    public static StartupFigures Measure(string dataDir, ILog log)
    {
        string[] game = ["--data-dir", dataDir, "--frames", "1", "--report-first-frame"];
        string[] bare = [BareWindow.Argument];
        // a first launch of each fills the disk cache and is not counted
        Launch(game, log);
        Launch(bare, log);
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            if (Launch(game, log) is double g) gameMs.Add(g);
            if (Launch(bare, log) is double b) bareMs.Add(b);
        }
        return new StartupFigures(FrameStats.Of(gameMs), FrameStats.Of(bareMs));
    }

    /// <summary>Milliseconds from launch to the child's first frame, or null if it never said.</summary>
    private static double? Launch(string[] arguments, ILog log)
    {
        var start = SelfProcess.StartInfo(arguments);
        long launched = DateTime.UtcNow.Ticks;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (HostSession.ParseFirstFrameLine(line.Trim()) is long presented)
                return (presented - launched) / (double)TimeSpan.TicksPerMillisecond;
        log.Warn($"start-up: '{string.Join(' ', arguments)}' exited with {child.ExitCode.ToString(CultureInfo.InvariantCulture)} without presenting a frame");
        return null;
    }
}
