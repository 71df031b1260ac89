using NWaves.Filters.BiQuad;

namespace SchoolBus.Platform.Audio;

/// <summary>
/// Loudness as broadcasters measure it (ITU-R BS.1770): K-weighted mean square over 400 ms blocks
/// overlapping by three quarters, blocks under −70 LUFS and then those 10 LU under the rest left out.
/// A sound shorter than one block is measured as one block of its own length.
/// </summary>
public static class Loudness
{
    public const float Silent = -70f;

    /// <summary>Integrated loudness of a mono signal, LUFS.</summary>
    public static float Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return float.NegativeInfinity;
        return IntegratedOfSquares(KWeightedSquares(samples, sampleRate), sampleRate);
    }

    /// <summary>Of interleaved stereo: both channels weighted alike and summed, as the standard does.</summary>
    public static float IntegratedStereo(ReadOnlySpan<float> stereo, int sampleRate)
    {
        var left = new float[stereo.Length / 2];
        var right = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
            right[i] = stereo[2 * i + 1];
        }
        var l = KWeightedSquares(left, sampleRate);
        var r = KWeightedSquares(right, sampleRate);
        var sum = new float[l.Length];
        for (int i = 0; i < sum.Length; i++) sum[i] = l[i] + r[i];
        return IntegratedOfSquares(sum, sampleRate);
    }

    private static float IntegratedOfSquares(float[] squared, int sampleRate)
    {
        int block = (int)(0.4 * sampleRate), hop = block / 4;
        var powers = new List<double>();
        if (squared.Length <= block) powers.Add(Mean(squared, 0, squared.Length));
        else
            for (int start = 0; start + block <= squared.Length; start += hop) powers.Add(Mean(squared, start, block));
        var loud = powers.Where(p => Lufs(p) > Silent).ToList();
        if (loud.Count == 0) return float.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        return (float)Lufs(loud.Where(p => Lufs(p) > relative).Average());
    }

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    private static double Mean(float[] squared, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += squared[i];
        return sum / count;
    }

    /// <summary>The signal through the standard's two stages (a head-like shelf, then a low cut), squared.</summary>
    private static float[] KWeightedSquares(ReadOnlySpan<float> samples, int sampleRate)
    {
        var (shelf, lowCut) = KWeighting(sampleRate);
        var squared = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float y = lowCut.Process(shelf.Process(samples[i]));
            squared[i] = y * y;
        }
        return squared;
    }

    /// <summary>The two filters at any rate, by the bilinear transform of their analogue prototypes.</summary>
    private static (BiQuadFilter Shelf, BiQuadFilter LowCut) KWeighting(int sampleRate)
    {
        double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new BiQuadFilter(
            (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / sampleRate);
        a0 = 1 + k / q + k * k;
        var lowCut = new BiQuadFilter(1, -2, 1, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return (shelf, lowCut);
    }
}
