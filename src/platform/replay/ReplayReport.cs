using System.Globalization;

namespace SchoolBus.Platform.Replay;

/// <summary>What a played-back run comes to, in one line: it matched, or the first second that differs.</summary>
public static class ReplayReport
{
    /// <summary>A keyframe or the ending came out otherwise than recorded (a playback stopped early differs in nothing so far).</summary>
    public static bool Differs(RunPlayback p) => p.FirstDesync != null || (p.Finished && !p.EndMatches);

    public static string Line(RunPlayback p)
    {
        var run = p.Run;
        var c = CultureInfo.InvariantCulture;
        if (!p.Finished) return string.Format(c, "replay: stopped at frame {0} of {1}", p.NextFrame, run.FrameCount);
        if (p.FirstDesync is int second)
            return string.Format(c, "replay: desync: the run differs from second {0} on (level {1}, {2} keyframes checked)", second, run.Level, p.KeyframesChecked);
        if (!p.EndMatches)
        {
            string got = p.Ending is { } e ? string.Format(c, "{0} at step {1}", e.Outcome, e.Step) : "no ending";
            return string.Format(c, "replay: desync: the run ended {0}, the recording {1} at step {2}", got, run.End.Outcome, run.End.Step);
        }
        return string.Format(c, "replay: matches: level {0} {1} at step {2} ({3:F2} s), {4} keyframes agree",
            run.Level, run.End.Outcome, run.End.Step, run.End.Seconds, p.KeyframesChecked);
    }
}
