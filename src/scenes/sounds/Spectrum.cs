using NWaves.Transforms;

namespace SchoolBus.Scenes.Sounds;

/// <summary>
/// A loop made in the frequency domain: partials placed on bins, each a whole number of times round the
/// loop, then turned into samples at once. Its seam is seamless by construction, and nothing lies above
/// the highest partial placed.
/// </summary>
public sealed class Spectrum(int length)
{
    private readonly float[] re = new float[length], im = new float[length];

    public int Length { get; } = length;
    public float Seconds => Length / (float)Synth.Rate;

    /// <summary>The frequency of a bin, Hz.</summary>
    public float Hz(int bin) => bin / Seconds;

    /// <summary>Adds a partial of random phase at a bin, and its mirror, so the samples are real.</summary>
    public void Partial(int bin, float amp, Random rng)
    {
        if (bin <= 0 || bin >= Length / 2) return;
        float phase = (float)(rng.NextDouble() * Math.Tau);
        re[bin] += amp * MathF.Cos(phase);
        im[bin] += amp * MathF.Sin(phase);
        re[Length - bin] = re[bin];
        im[Length - bin] = -im[bin];
    }

    /// <summary>Noise between two frequencies, rolling off at 12 dB an octave outside them.</summary>
    public Spectrum Band(float from, float to, float amp, Random rng)
    {
        for (int bin = 1; bin < Length / 2; bin++)
        {
            float f = Hz(bin);
            float shape = f < from ? MathF.Pow(f / from, 2) : f > to ? MathF.Pow(to / f, 2) : 1f;
            Partial(bin, amp * shape, rng);
        }
        return this;
    }

    public float[] ToSamples()
    {
        var r = (float[])re.Clone();
        var i = (float[])im.Clone();
        new Fft(Length).Inverse(r, i);
        return r;
    }
}
