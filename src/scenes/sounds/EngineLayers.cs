using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Scenes.Sounds;

/// <summary>
/// The bus's six-cylinder diesel, as loops made in the frequency domain: every partial a whole number
/// of times round the loop, so the seam is seamless and nothing lies above the band the layer allows.
/// Firing harmonics carry the tone, weaker cylinder-to-cylinder partials the rumble, and a clatter band
/// around a kilohertz makes it heard on small speakers.
/// </summary>
public static class EngineLayers
{
    /// <summary>2^15 samples: about 1.5 s, long enough that the loop's own repeat is not heard.</summary>
    private const int Length = 1 << 15;

    private const float Seconds = Length / (float)Synth.Rate;

    public static EngineVoice Build()
    {
        // whole engine cycles (two turns of the crank, six firings) per loop give each layer's revs
        const int idleCycles = 9, lowCycles = 16, highCycles = 24;
        return new EngineVoice(
            Synth.Loop("engine-idle", Firing(idleCycles, clatter: 1f, bright: 0.2f, seed: 1)),
            Synth.Loop("engine-low", Firing(lowCycles, clatter: 0.6f, bright: 0.5f, seed: 2)),
            Synth.Loop("engine-high", Firing(highCycles, clatter: 0.4f, bright: 1f, seed: 3)),
            Synth.Loop("engine-rumble", NoiseBand(60, 500, seed: 4)),
            Synth.Loop("engine-roar", NoiseBand(600, 4000, seed: 5)),
            Rpm(idleCycles), Rpm(lowCycles), Rpm(highCycles));
    }

    private static float Rpm(int cycles) => cycles / Seconds * 120f;

    private static float[] Firing(int cycles, float clatter, float bright, int seed)
    {
        var rng = new Random(seed);
        var loop = new Spectrum(Length);
        float cycleHz = cycles / Seconds;
        // pitched up by up to 1.8× in play: keep partials low enough to stay clear of the top after that
        const float top = 5000f;
        for (int k = 1; k * cycleHz < top; k++)
        {
            float f = k * cycleHz;
            bool firing = k % 6 == 0;
            // the exhaust's body: strong low firing orders, a broad hump where the pipe rings, then a roll-off
            float body = 1f / (1f + MathF.Pow(f / (180f + 220f * bright), 2f));
            float ring = 0.5f * Bump(f, 420f, 0.5f);
            float knock = clatter * 0.35f * Bump(f, 1100f, 0.45f);
            float amp = (body + ring + knock) * (firing ? 1f : 0.18f);
            // each partial lands on a bin of its own; faint neighbours let it breathe as a running engine does
            int bin = k * cycles;
            loop.Partial(bin, amp, rng);
            loop.Partial(bin - 1, amp * 0.2f, rng);
            loop.Partial(bin + 1, amp * 0.2f, rng);
        }
        return loop.ToSamples();
    }

    private static float[] NoiseBand(float from, float to, int seed) => new Spectrum(Length).Band(from, to, 0.02f, new Random(seed)).ToSamples();

    private static float Bump(float f, float centre, float width)
    {
        float octaves = MathF.Log2(f / centre) / width;
        return MathF.Exp(-octaves * octaves);
    }
}
