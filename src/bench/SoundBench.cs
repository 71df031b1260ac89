using System.Diagnostics;
using SchoolBus.Platform.Audio;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;

namespace SchoolBus.Bench;

/// <summary>What mixing a level's sound costs the sound thread: per second of sound, and in bytes allocated.</summary>
public sealed record SoundFigures(int Voices, double MsPerSecond, double BytesPerSecond)
{
    /// <summary>The share of one core the sound thread needs.</summary>
    public double CoreShare => MsPerSecond / 1000;
}

/// <summary>
/// Mixes half a minute of a busy moment of a level as the sound thread would, buffer by buffer: the
/// engine's layers moving every frame, the tune, and a one-shot starting every tenth of a second.
/// </summary>
public static class SoundBench
{
    private const float Seconds = 30f;
    private const int Frames = 512;

    public static SoundFigures Measure()
    {
        var voice = SoundBank.Engine;
        var music = SoundBank.LevelMusic(1);
        var shots = SoundBank.OneShots;
        var mixer = new SoftMixer(Synth.Rate);
        var shares = new EngineMix.Layer[EngineMix.LayerCount];
        var buffer = new float[2 * Frames];
        _ = music.Samples;
        int buffers = (int)(Seconds * Synth.Rate / Frames);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        int busiest = 0;
        for (int b = 0; b < buffers; b++)
        {
            float t = b * Frames / (float)Synth.Rate;
            EngineMix.Share(voice, 900 + 600 * MathF.Sin(t), 0.5f + 0.5f * MathF.Sin(t * 1.3f), shares);
            for (int i = 0; i < shares.Length; i++) mixer.SetLoop(i + 1, voice[i], new SoundShape(shares[i].Volume, 0, shares[i].Pitch), true);
            mixer.SetLoop(100, music, new SoundShape(SoundMix.Music), true);
            if (b % 4 == 0) mixer.PlayOnce(shots[b / 4 % shots.Count], new SoundShape(0.5f, (b % 7 - 3) / 3f));
            mixer.Render(buffer);
            busiest = Math.Max(busiest, mixer.Busy);
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new SoundFigures(busiest, clock.Elapsed.TotalMilliseconds / Seconds, bytes / Seconds);
    }
}
