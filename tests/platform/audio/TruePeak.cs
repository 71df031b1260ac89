namespace SchoolBus.Tests.Platform.Audio;

/// <summary>
/// A true-peak meter of the tests' own, apart from the limiter's estimate: eight points between each pair
/// of samples from a long windowed sinc, the largest magnitude over every channel.
/// </summary>
public static class TruePeak
{
    private const int Over = 8, Half = 16;

    public static float Of(ReadOnlySpan<float> interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        float peak = 0, samplePeak = 0;
        foreach (float x in interleaved) samplePeak = MathF.Max(samplePeak, MathF.Abs(x));
        for (int c = 0; c < channels; c++)
            for (int n = 0; n < frames; n++)
            {
                peak = MathF.Max(peak, MathF.Abs(interleaved[n * channels + c]));
                // between two samples both under half the loudest one, no peak comes near it
                float near = MathF.Max(MathF.Abs(interleaved[n * channels + c]), n + 1 < frames ? MathF.Abs(interleaved[(n + 1) * channels + c]) : 0);
                if (near < samplePeak / 2) continue;
                for (int p = 1; p < Over; p++)
                {
                    double t = n + p / (double)Over, sum = 0;
                    for (int k = n - Half + 1; k <= n + Half; k++)
                    {
                        if (k < 0 || k >= frames) continue;
                        double x = t - k;
                        double sinc = Math.Sin(Math.PI * x) / (Math.PI * x);
                        double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (Half + 1));
                        sum += interleaved[k * channels + c] * sinc * window;
                    }
                    peak = MathF.Max(peak, (float)Math.Abs(sum));
                }
            }
        return peak;
    }
}
