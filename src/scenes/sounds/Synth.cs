using NWaves.Filters.Base;
using SchoolBus.Platform;
using SchoolBus.Platform.Audio;

namespace SchoolBus.Scenes.Sounds;

/// <summary>
/// Small sound synthesis: band-limited tones, filtered noise and envelopes that end in exact silence,
/// mixed into clips made at a set loudness. No sound files are shipped.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>Where the game's one-shots and loops sit, LUFS.</summary>
    public const float OneShotLufs = -18f, LoopLufs = -23f;

    /// <summary>Every tone ends with a release this long at least, so no note stops mid-wave.</summary>
    public const float MinRelease = 0.012f;

    public static float[] Silence(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>: a 5 ms attack, an
    /// exponential decay, and a release over the last part of the note down to zero.
    /// </summary>
    public static float[] Tone(float fromHz, float toHz, float seconds, float volume = 0.5f, Wave wave = Wave.Sine, float decay = 4f,
        float release = 0.03f)
    {
        var s = Silence(seconds);
        Tone(s, fromHz, toHz, volume, wave, decay, release);
        return s;
    }

    /// <summary>The same tone, written over a span that is as long as the note (a tune's notes share one buffer).</summary>
    public static void Tone(Span<float> s, float fromHz, float toHz, float volume, Wave wave, float decay, float release)
    {
        float seconds = s.Length / (float)Rate;
        var osc = new Oscillator(wave);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = fromHz + (toHz - fromHz) * (t / seconds);
            s[i] = osc.Next(f) * MathF.Min(1, t / 0.005f) * MathF.Exp(-decay * t) * volume;
        }
        Released(s, release);
    }

    /// <summary>Noise through a filter, decaying, released to zero.</summary>
    public static float[] Noise(float seconds, float volume, float decay, IOnlineFilter? filter = null, int seed = 7, float attack = 0.002f)
    {
        var rng = new Random(seed);
        var s = Silence(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            float y = filter?.Process(white) ?? white;
            s[i] = y * volume * MathF.Min(1, t / attack) * MathF.Exp(-decay * t);
        }
        return Released(s, MinRelease);
    }

    /// <summary>Fades the last <paramref name="seconds"/> out on a half cosine, so the last sample is exactly zero.</summary>
    public static float[] Released(float[] s, float seconds)
    {
        Released(s.AsSpan(), seconds);
        return s;
    }

    public static void Released(Span<float> s, float seconds)
    {
        int n = Math.Min(s.Length, Math.Max((int)(MathF.Max(seconds, MinRelease) * Rate), 1));
        for (int i = 0; i < n; i++)
        {
            int at = s.Length - n + i;
            s[at] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / n);
        }
    }

    /// <summary>Mixes <paramref name="part"/> into <paramref name="into"/> starting at <paramref name="atSeconds"/>, growing it if need be.</summary>
    public static float[] Mix(float[] into, float[] part, float atSeconds, float gain = 1f)
    {
        int start = (int)(atSeconds * Rate);
        int needed = start + part.Length;
        if (needed > into.Length) Array.Resize(ref into, needed);
        for (int i = 0; i < part.Length; i++) into[start + i] += part[i] * gain;
        return into;
    }

    /// <summary>Mixes <paramref name="part"/> into a loop at <paramref name="atSample"/>, its tail wrapping round to the start.</summary>
    public static void MixLooped(float[] loop, ReadOnlySpan<float> part, int atSample, float gain = 1f)
    {
        for (int i = 0; i < part.Length; i++) loop[(atSample + i) % loop.Length] += part[i] * gain;
    }

    /// <summary>A one-shot at the game's one-shot loudness.</summary>
    public static AudioClip OneShot(string name, float[] samples, SoundVariation? variation = null) =>
        new(name, Normalised(samples, OneShotLufs), Rate) { Variation = variation };

    /// <summary>A loop at the game's loop loudness.</summary>
    public static AudioClip Loop(string name, float[] samples) => new(name, Normalised(samples, LoopLufs), Rate);

    /// <summary>A loop at the game's loop loudness that a worker is making.</summary>
    public static AudioClip Loop(string name, Task<float[]> making) =>
        new(name, making.ContinueWith(t => Normalised(t.Result, LoopLufs), TaskScheduler.Default), Rate);

    /// <summary>Scaled to the loudness asked for.</summary>
    public static float[] Normalised(float[] samples, float lufs)
    {
        float now = Loudness.Integrated(samples, Rate);
        if (float.IsInfinity(now)) return samples;
        float gain = MathF.Pow(10, (lufs - now) / 20);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }
}

public enum Wave
{
    Sine, Square, Saw, Triangle,
}

/// <summary>
/// One oscillator whose edges are smoothed over a sample (polyBLEP), so sawtooth and square waves
/// carry no folded-back tones above half the rate; the triangle is the square, integrated.
/// </summary>
public sealed class Oscillator(Wave wave, double phase = 0)
{
    private double phase = phase;

    // the triangle starts at its trough, where a square starting high begins to lift it
    private float integrated = -1f;

    public float Next(float hz)
    {
        double dt = Math.Clamp(hz / Synth.Rate, 0, 0.49);
        double p = phase;
        phase += dt;
        phase -= Math.Floor(phase);
        switch (wave)
        {
            case Wave.Saw:
                return (float)(2 * p - 1 - Blep(p, dt)) * 0.7f;
            case Wave.Square:
            case Wave.Triangle:
                double sq = (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1, dt);
                if (wave == Wave.Square) return (float)sq * 0.6f;
                // leaky, so the integral never wanders off centre
                integrated = integrated * 0.999f + (float)(4 * dt * sq);
                return integrated;
            default:
                return MathF.Sin((float)(p * Math.Tau));
        }
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
