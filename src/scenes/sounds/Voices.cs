using NWaves.Filters.BiQuad;

namespace SchoolBus.Scenes.Sounds;

/// <summary>
/// Children's voices: a band-limited buzz at a child's pitch through three vocal-tract resonances
/// (formants) that glide from vowel to vowel, opened by a soft "b".
/// </summary>
public static class Voices
{
    /// <summary>Formants of a child's vowel, Hz.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3);

    public static readonly Vowel Ah = new(1000, 1600, 3300), Ee = new(420, 2950, 3700);

    /// <summary>One syllable gliding from one vowel to another, its pitch from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Syllable(float fromHz, float toHz, float seconds, Vowel start, Vowel end, int seed)
    {
        var s = Synth.Silence(seconds);
        var glottis = new Oscillator(Wave.Saw);
        var rng = new Random(seed);
        var f1 = new BandPassFilter(start.F1 / Synth.Rate, 5);
        var f2 = new BandPassFilter(start.F2 / Synth.Rate, 8);
        var f3 = new BandPassFilter(start.F3 / Synth.Rate, 10);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            if (i % 64 == 0)
            {
                // the tongue moves late in the syllable, as it does in "bye"
                float glide = Math.Clamp((t - 0.3f) / 0.5f, 0f, 1f);
                f1.Change(Lerp(start.F1, end.F1, glide) / Synth.Rate, 5);
                f2.Change(Lerp(start.F2, end.F2, glide) / Synth.Rate, 8);
                f3.Change(Lerp(start.F3, end.F3, glide) / Synth.Rate, 10);
            }
            // a little vibrato and breath keep it from sounding like a machine
            float hz = Lerp(fromHz, toHz, t) * (1 + 0.015f * MathF.Sin(i * MathF.Tau * 5.5f / Synth.Rate));
            float source = glottis.Next(hz) + 0.08f * (float)(rng.NextDouble() * 2 - 1);
            float voiced = f1.Process(source) + 0.7f * f2.Process(source) + 0.35f * f3.Process(source);
            // the "b": lips closed for a moment, then opening fast
            float lips = MathF.Min(1, MathF.Max(0, (t * seconds - 0.012f) / 0.025f));
            float fall = 1 - MathF.Pow(t, 3);
            s[i] = voiced * lips * fall;
        }
        return Synth.Released(s, 0.04f);
    }

    /// <summary>"Bye-bye!" from a few children at once, each at a pitch and moment of their own.</summary>
    public static float[] Farewell()
    {
        var s = Synth.Silence(0.05f);
        (float Hz, float At)[] children = [(285, 0f), (330, 0.035f), (370, 0.07f)];
        for (int c = 0; c < children.Length; c++)
        {
            var (hz, at) = children[c];
            s = Synth.Mix(s, Syllable(hz * 1.05f, hz * 1.2f, 0.26f, Ah, Ee, 10 + c), at, 1f / children.Length);
            s = Synth.Mix(s, Syllable(hz * 1.25f, hz * 0.95f, 0.34f, Ah, Ee, 20 + c), at + 0.3f, 1f / children.Length);
        }
        return s;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
