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
        return Gated(HopEnergies(samples, 1, 0, sampleRate), samples.Length, sampleRate);
    }

    /// <summary>Of interleaved stereo: both channels weighted alike and their powers summed, as the standard does.</summary>
    public static float IntegratedStereo(ReadOnlySpan<float> stereo, int sampleRate)
    {
        if (stereo.Length < 2) return float.NegativeInfinity;
        var left = HopEnergies(stereo, 2, 0, sampleRate);
        var right = HopEnergies(stereo, 2, 1, sampleRate);
        for (int i = 0; i < left.Length; i++) left[i] += right[i];
        return Gated(left, stereo.Length / 2, sampleRate);
    }

    /// <summary>The K-weighted energy of each 100 ms hop (the last one partial), of one channel of interleaved samples.</summary>
    private static double[] HopEnergies(ReadOnlySpan<float> samples, int channels, int channel, int sampleRate)
    {
        int frames = samples.Length / channels, hop = Hop(sampleRate);
        var (shelf, lowCut) = KWeighting(sampleRate);
        var energies = new double[(frames + hop - 1) / hop];
        for (int i = 0; i < frames; i++)
        {
            float y = lowCut.Process(shelf.Process(samples[i * channels + channel]));
            energies[i / hop] += y * y;
        }
        return energies;
    }

    private static float Gated(double[] hops, int frames, int sampleRate)
    {
        int hop = Hop(sampleRate);
        var powers = new List<double>();
        if (frames <= 4 * hop) powers.Add(hops.Sum() / frames);
        else
            for (int start = 0; start + 4 <= frames / hop; start++)
                powers.Add((hops[start] + hops[start + 1] + hops[start + 2] + hops[start + 3]) / (4.0 * hop));

        var loud = powers.Where(p => Lufs(p) > Silent).ToList();
        if (loud.Count == 0) return float.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        return (float)Lufs(loud.Where(p => Lufs(p) > relative).Average());
    }

    private static int Hop(int sampleRate) => sampleRate / 10;

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    /// <summary>The standard's two stages (a head-like shelf, then a low cut) at any rate, by the bilinear transform of their analogue prototypes.</summary>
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
