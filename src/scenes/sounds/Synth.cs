using SchoolBus.Platform;

namespace SchoolBus.Scenes.Sounds;

/// <summary>Small sound synthesis: tones, noise and envelopes, mixed into clips. No sound files are shipped.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public static float[] Silence(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a quick attack and a decay.</summary>
    public static float[] Tone(float fromHz, float toHz, float seconds, float volume = 0.5f, Wave wave = Wave.Sine, float decay = 4f)
    {
        var s = Silence(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = fromHz + (toHz - fromHz) * (t / seconds);
            phase += f / Rate;
            float env = MathF.Min(1, t / 0.005f) * MathF.Exp(-decay * t);
            s[i] = Shape(wave, phase) * env * volume;
        }
        return s;
    }

    public static float[] Noise(float seconds, float volume, float decay, int seed = 7)
    {
        var rng = new Random(seed);
        var s = Silence(seconds);
        float last = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            last = last * 0.6f + white * 0.4f; // a little softer than white
            s[i] = last * volume * MathF.Exp(-decay * t);
        }
        return s;
    }

    /// <summary>Mixes <paramref name="part"/> into <paramref name="into"/> starting at <paramref name="atSeconds"/>.</summary>
    public static float[] Mix(float[] into, float[] part, float atSeconds)
    {
        int start = (int)(atSeconds * Rate);
        int needed = start + part.Length;
        if (needed > into.Length) Array.Resize(ref into, needed);
        for (int i = 0; i < part.Length; i++) into[start + i] = Math.Clamp(into[start + i] + part[i], -1f, 1f);
        return into;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, Rate);

    public static float Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            Wave.Saw => (float)(2 * p - 1) * 0.7f,
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            _ => MathF.Sin((float)(p * Math.Tau)),
        };
    }
}

public enum Wave
{
    Sine, Square, Saw, Triangle,
}
