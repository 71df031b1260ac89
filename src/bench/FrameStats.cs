using SchoolBus.Platform;

namespace SchoolBus.Bench;

/// <summary>The middle and the 95th percentile of a run of samples.</summary>
public sealed record FrameStats(int Count, double Median, double P95)
{
    public static FrameStats Of(IEnumerable<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return new FrameStats(sorted.Length, BenchReport.Percentile(sorted, 0.5), BenchReport.Percentile(sorted, 0.95));
    }
}
