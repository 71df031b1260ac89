using NWaves.Filters.BiQuad;

namespace SchoolBus.Scenes.Sounds;

/// <summary>One of the game's tunes: its key, tempo, chords and the sections it runs through.</summary>
public sealed record Tune(string Name, float Bpm, int Key, int[] Scale, Section[] Sections, int Seed);

/// <summary>
/// A stretch of bars over one chord cycle (scale degrees), at a level, with the instruments that play
/// in it: drums 0 none, 1 light, 2 full.
/// </summary>
public sealed record Section(int Bars, int[] Chords, float Level, int Drums, bool Lead, bool Pad = true);

/// <summary>
/// Plays a <see cref="Tune"/> into a seamless loop: bass, chords, a lead that repeats its motifs, and
/// drums, each note with a clean envelope; notes that ring past the end wrap round into the start.
/// </summary>
public static class Arranger
{
    public static float[] Render(Tune tune)
    {
        int beat = (int)(60f / tune.Bpm * Synth.Rate);
        int bar = beat * 4;
        int bars = tune.Sections.Sum(s => s.Bars);
        var loop = new float[bars * bar];
        // the mix reads each sample before it adds to it; fresh memory read first and written after
        // makes the system flush every core this process runs on, the window's opening among them
        Array.Clear(loop);
        // every note is made in this one buffer and mixed in from there, not in an array of its own
        var note = new float[bar * 2];
        var rng = new Random(tune.Seed);
        var motifs = new Dictionary<Section, int[][]>();
        int at = 0;
        foreach (var section in tune.Sections)
        {
            // a call and an answer per section, two bars each, so a phrase is four bars long
            var phrase = motifs.TryGetValue(section, out var m) ? m : motifs[section] = [Motif(rng), Motif(rng)];
            for (int b = 0; b < section.Bars; b++, at += bar)
            {
                int degree = section.Chords[b % section.Chords.Length];
                // a bar's own swell inside the section: each phrase of four leans toward its end
                float level = section.Level * (0.85f + 0.15f * ((b % 4) / 3f));
                Bass(loop, note, tune, degree, at, beat, level, section.Drums);
                if (section.Pad) Pad(loop, note, tune, degree, at, bar, level);
                if (section.Lead) Lead(loop, note, tune, degree, phrase[b / 2 % 2], b, at, beat, level);
                if (section.Drums > 0) Drums(loop, at, beat, level, section.Drums, b == section.Bars - 1);
            }
        }
        return loop;
    }

    private static float Hz(Tune tune, int degree, int octave)
    {
        int steps = tune.Scale.Length;
        int d = ((degree % steps) + steps) % steps;
        int semis = tune.Scale[d] + 12 * (octave + (int)Math.Floor(degree / (double)steps));
        return 261.63f * MathF.Pow(2, (tune.Key + semis) / 12f);
    }

    /// <summary>Eight eighth-note slots: a scale step above the chord's root, or −1 for a rest.</summary>
    private static int[] Motif(Random rng)
    {
        var motif = new int[8];
        int step = 2 * rng.Next(3);
        for (int i = 0; i < 8; i++)
        {
            bool rest = i % 2 == 1 && rng.Next(3) == 0;
            step = Math.Clamp(step + rng.Next(-2, 3), 0, 7);
            // strong beats land on the chord: root, third or fifth
            if (i % 4 == 0) step = 2 * (int)MathF.Round(step / 2f) % 6;
            motif[i] = rest ? -1 : step;
        }
        return motif;
    }

    private static void Bass(float[] loop, float[] buffer, Tune tune, int degree, int at, int beat, float level, int drums)
    {
        float root = Hz(tune, degree, -2);
        int[] pattern = drums >= 2 ? [0, 0, 4, 0, 0, 0, 4, 7] : [0, -1, 4, -1, 0, -1, 4, -1];
        for (int i = 0; i < 8; i++)
        {
            if (pattern[i] < 0) continue;
            float hz = root * MathF.Pow(2, pattern[i] / 12f);
            var note = buffer.AsSpan(0, (int)(beat / 2 * 0.95f));
            Synth.Tone(note, hz, hz, 0.32f * level, Wave.Triangle, 3f, 0.04f);
            Synth.MixLooped(loop, note, at + i * beat / 2);
        }
    }

    private static void Pad(float[] loop, float[] buffer, Tune tune, int degree, int at, int bar, float level)
    {
        foreach (int third in new[] { 0, 2, 4 })
        {
            float hz = Hz(tune, degree + third, -1);
            var note = buffer.AsSpan(0, (int)(bar * 1.02f));
            Synth.Tone(note, hz, hz, 0.07f * level, Wave.Saw, 0.4f, 0.25f);
            // soft: a slow swell in and the saw's top taken off
            var lowPass = new LowPassFilter(1400.0 / Synth.Rate, 0.7);
            int swell = (int)(0.15f * Synth.Rate);
            for (int i = 0; i < note.Length; i++) note[i] = lowPass.Process(note[i]) * MathF.Min(1, i / (float)swell);
            Synth.Released(note, 0.25f);
            Synth.MixLooped(loop, note, at);
        }
    }

    private static void Lead(float[] loop, float[] buffer, Tune tune, int degree, int[] motif, int barInSection, int at, int beat, float level)
    {
        // every fourth bar answers the phrase a step higher, so the motif does not just repeat
        int lift = barInSection % 4 == 3 ? 1 : 0;
        for (int i = 0; i < 8; i++)
        {
            if (motif[i] < 0) continue;
            int length = i + 1 < 8 && motif[i + 1] < 0 ? beat : beat / 2;
            float hz = Hz(tune, degree + motif[i] + lift, 0);
            var note = buffer.AsSpan(0, (int)(length * 0.9f));
            Synth.Tone(note, hz, hz, 0.16f * level, Wave.Square, 2.5f, 0.05f);
            var soften = new LowPassFilter(2600.0 / Synth.Rate, 0.7);
            for (int k = 0; k < note.Length; k++) note[k] = soften.Process(note[k]);
            Synth.Released(note, 0.05f);
            Synth.MixLooped(loop, note, at + i * beat / 2);
        }
    }

    private static void Drums(float[] loop, int at, int beat, float level, int drums, bool fill)
    {
        for (int i = 0; i < 4; i++)
        {
            if (i % 2 == 0 || drums >= 2) Synth.MixLooped(loop, Kick, at + i * beat, 0.9f * level);
            if (i % 2 == 1) Synth.MixLooped(loop, Snare, at + i * beat, (drums >= 2 ? 0.8f : 0.5f) * level);
        }
        int hats = drums >= 2 ? 8 : 4;
        for (int i = 0; i < hats; i++)
            Synth.MixLooped(loop, Hat, at + i * (beat * 4 / hats), (i % 2 == 0 ? 0.5f : 0.32f) * level);
        if (fill)
            for (int i = 0; i < 4; i++) Synth.MixLooped(loop, Snare, at + 3 * beat + i * beat / 4, (0.35f + 0.12f * i) * level);
    }

    private static readonly float[] Kick = MakeKick();
    private static readonly float[] Snare = MakeSnare();
    private static readonly float[] Hat = Synth.Noise(0.06f, 0.12f, 60, new HighPassFilter(7000.0 / Synth.Rate, 0.7), seed: 3);

    private static float[] MakeKick()
    {
        var s = Synth.Silence(0.25f);
        var osc = new Oscillator(Wave.Sine);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = osc.Next(48 + 90 * MathF.Exp(-t * 30)) * MathF.Exp(-t * 14) * MathF.Min(1, t / 0.002f) * 0.7f;
        }
        return Synth.Released(s, 0.03f);
    }

    private static float[] MakeSnare()
    {
        var body = Synth.Tone(190, 160, 0.12f, 0.25f, Wave.Triangle, 28, 0.02f);
        var rattle = Synth.Noise(0.18f, 0.3f, 22, new BandPassFilter(3500.0 / Synth.Rate, 0.8), seed: 5);
        return Synth.Mix(rattle, body, 0);
    }
}
