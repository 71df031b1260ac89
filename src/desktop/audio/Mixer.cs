using System.Runtime.InteropServices;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Audio;

/// <summary>
/// The Raylib side of the game's sound, used from the sound thread only. Each clip becomes a sound once
/// (with a few aliases, so quick repeats overlap) and, for loops, a WAV image in native memory that a
/// music stream plays from.
/// </summary>
internal sealed unsafe class Mixer : IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Sound[]> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (nint Data, int Length)> wavFiles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Music> loops = new();
    private readonly Dictionary<AudioClip, int> nextVoice = new(ReferenceEqualityComparer.Instance);

    public void PlayOnce(AudioClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var voices)) sounds[clip] = voices = LoadVoices(clip);
        var sound = voices.FirstOrDefault(v => !Raylib.IsSoundPlaying(v), voices[NextVoice(clip)]);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void StartLoop(int id, AudioClip clip, float volume, float pitch)
    {
        StopLoop(id);
        var (data, length) = WavOf(clip);
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, length);
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, pitch);
        Raylib.PlayMusicStream(music);
        loops[id] = music;
    }

    public void ShapeLoop(int id, float volume, float pitch)
    {
        if (!loops.TryGetValue(id, out var music)) return;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, pitch);
    }

    public void StopLoop(int id)
    {
        if (!loops.Remove(id, out var music)) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }

    public void Feed()
    {
        foreach (var music in loops.Values) Raylib.UpdateMusicStream(music);
    }

    private int NextVoice(AudioClip clip)
    {
        int next = (nextVoice.GetValueOrDefault(clip) + 1) % VoicesPerClip;
        nextVoice[clip] = next;
        return next;
    }

    private static Sound[] LoadVoices(AudioClip clip)
    {
        var voices = new Sound[VoicesPerClip];
        short* data = (short*)NativeMemory.Alloc((nuint)(clip.Samples.Length * sizeof(short)));
        try
        {
            for (int i = 0; i < clip.Samples.Length; i++) data[i] = Pcm16(clip.Samples[i]);
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        return voices;
    }

    /// <summary>The clip as a 16-bit mono WAV file; a music stream reads it for as long as it plays.</summary>
    private (nint Data, int Length) WavOf(AudioClip clip)
    {
        if (wavFiles.TryGetValue(clip, out var file)) return file;
        int dataBytes = clip.Samples.Length * 2;
        int length = 44 + dataBytes;
        byte* p = (byte*)NativeMemory.Alloc((nuint)length);
        var span = new Span<byte>(p, length);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        var samples = MemoryMarshal.Cast<byte, short>(span[44..]);
        for (int i = 0; i < clip.Samples.Length; i++) samples[i] = Pcm16(clip.Samples[i]);
        return wavFiles[clip] = ((nint)p, length);
    }

    private static short Pcm16(float sample) =>
        (short)Math.Clamp((int)MathF.Round(sample * short.MaxValue), short.MinValue + 1, short.MaxValue);

    public void Dispose()
    {
        foreach (var id in loops.Keys.ToList()) StopLoop(id);
        foreach (var voices in sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        foreach (var (data, _) in wavFiles.Values) NativeMemory.Free((void*)data);
        wavFiles.Clear();
    }
}
