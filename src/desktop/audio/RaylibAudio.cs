using System.Runtime.InteropServices;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Audio;

/// <summary>
/// Sound on the machine's audio device. Each clip becomes a sound once (with a few aliases so that
/// quick repeats overlap); an emitter's loop plays as a music stream whose pitch and volume follow
/// the emitter, and stops in the frame the emitter stops being live. Without a device it is silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOut, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly bool ready;
    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (nint Data, int Length)> wavFiles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioEmitter, LoopVoice> loops = new(ReferenceEqualityComparer.Instance);

    private RaylibAudio(bool ready) => this.ready = ready;

    public static RaylibAudio Open(ILog log)
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("no sound device: the game runs silent");
        return new RaylibAudio(ready);
    }

    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume)
    {
        if (!ready || clip.Samples.Length == 0) return;
        if (!sounds.TryGetValue(clip, out var voices)) sounds[clip] = voices = new Voices(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void UpdateLoop(AudioEmitter source)
    {
        if (!ready) return;
        var clip = source.Loop;
        if (clip == null || !source.IsLive || clip.Samples.Length == 0)
        {
            Stop(source);
            return;
        }
        if (loops.TryGetValue(source, out var voice) && voice.Clip != clip)
        {
            Stop(source);
            voice = null;
        }
        if (voice == null)
        {
            var (data, length) = WavOf(clip);
            fixed (byte* type = ".wav\0"u8)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, length);
                music.Looping = true;
                voice = new LoopVoice(clip, music);
            }
            loops[source] = voice;
            Raylib.PlayMusicStream(voice.Music);
        }
        voice.Touched = true;
        Raylib.SetMusicVolume(voice.Music, Math.Clamp(source.Volume * source.LoopVolume, 0f, 1f));
        Raylib.SetMusicPitch(voice.Music, Math.Clamp(source.LoopPitch, 0.1f, 4f));
        Raylib.UpdateMusicStream(voice.Music);
    }

    /// <summary>Stops the loops of emitters that were not live this frame (hidden, disabled, or gone with their scene).</summary>
    public void EndFrame()
    {
        foreach (var (emitter, voice) in loops.ToList())
        {
            if (!voice.Touched) Stop(emitter);
            else voice.Touched = false;
        }
    }

    private void Stop(AudioEmitter source)
    {
        if (!loops.Remove(source, out var voice)) return;
        Raylib.StopMusicStream(voice.Music);
        Raylib.UnloadMusicStream(voice.Music);
    }

    /// <summary>The clip as a 16-bit WAV file in native memory, which a music stream reads from while it plays.</summary>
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

    private static short Pcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * short.MaxValue), short.MinValue + 1, short.MaxValue);

    public void Dispose()
    {
        if (!ready) return;
        foreach (var emitter in loops.Keys.ToList()) Stop(emitter);
        foreach (var voices in sounds.Values) voices.Dispose();
        sounds.Clear();
        foreach (var (data, _) in wavFiles.Values) NativeMemory.Free((void*)data);
        wavFiles.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class LoopVoice(AudioClip clip, Music music)
    {
        public AudioClip Clip { get; } = clip;
        public Music Music { get; } = music;
        public bool Touched { get; set; }
    }

    /// <summary>A clip's sound and its aliases, handed out in turn so repeats overlap.</summary>
    private sealed class Voices : IDisposable
    {
        private readonly Sound[] voices = new Sound[VoicesPerClip];
        private int next;

        public Voices(AudioClip clip)
        {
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
        }

        public Sound Next()
        {
            for (int i = 0; i < voices.Length; i++)
                if (!Raylib.IsSoundPlaying(voices[i])) return voices[i];
            next = (next + 1) % voices.Length;
            return voices[next];
        }

        public void Dispose()
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
