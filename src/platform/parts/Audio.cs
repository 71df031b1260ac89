using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Parts;

/// <summary>A sound: mono float samples, made by the game itself.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Seconds => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}

/// <summary>Where sounds go: the desktop's sound device, or nowhere.</summary>
public interface IAudioOut
{
    void PlayOnce(AudioEmitter source, AudioClip clip, float volume);

    /// <summary>
    /// Keeps the emitter's loop (engine hum, music) sounding as its state says, at the volume the player
    /// hears it (the player's levels already applied); called each frame.
    /// </summary>
    void UpdateLoop(AudioEmitter source, float volume);
}

/// <summary>Which of the player's volume levels a sound follows, besides the master level.</summary>
public enum AudioChannel
{
    Effects, Music,
}

/// <summary>
/// Hears nothing, but remembers what was played and the volume each loop was last asked for (tests
/// count clicks with it); it grows for ever, so hosts use <see cref="NoSound"/>.
/// </summary>
public sealed class SilentAudio : IAudioOut
{
    private readonly List<(AudioEmitter Source, AudioClip Clip, float Volume)> played = new();
    private readonly Dictionary<AudioEmitter, float> loops = new(ReferenceEqualityComparer.Instance);
    public IReadOnlyList<(AudioEmitter Source, AudioClip Clip, float Volume)> Played => played;
    public int CountOf(AudioClip clip) => played.Count(p => p.Clip == clip);
    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume) => played.Add((source, clip, volume));

    /// <summary>The volume the emitter's loop was last asked to sound at; null if it never was.</summary>
    public float? LoopVolumeOf(AudioEmitter source) => loops.TryGetValue(source, out var v) ? v : null;

    public void UpdateLoop(AudioEmitter source, float volume)
    {
        if (source.Loop != null && source.IsLive) loops[source] = volume;
    }
}

/// <summary>No sound and no record of any: for runs without a window, which may go on for hours.</summary>
public sealed class NoSound : IAudioOut
{
    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume) { }
    public void UpdateLoop(AudioEmitter source, float volume) { }
}

/// <summary>
/// A sound source on a node. One-shot clips play through it; it can also hold a looping clip whose
/// pitch and volume a script moves. A disabled source or inactive node is silent. What is heard is
/// the player's master level times the level of the source's channel times the source's own volume,
/// worked out at each play and, for the loop, each frame, so a change of level is heard at once.
/// </summary>
public sealed class AudioEmitter : Part, IFrameDriven
{
    public bool Enabled { get; set; } = true;
    public float Volume { get; set; } = 1f;
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>A clip that sounds for as long as the source is live (music, engine hum).</summary>
    public AudioClip? Loop { get; set; }
    public float LoopPitch { get; set; } = 1f;
    public float LoopVolume { get; set; } = 1f;

    public bool IsLive => Enabled && IsAttached && Node.ActiveInTree;

    /// <summary>Plays a clip once. A null clip is a missing scene reference.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) throw new SceneReferenceException($"no sound clip to play on '{Node.Path}'");
        if (!IsLive) return;
        if (Node.Scene?.Engine is not { } engine) return;
        engine.Audio.PlayOnce(this, clip, Gain(engine.Settings, Channel) * Volume * volumeScale);
    }

    void IFrameDriven.Advance(GameTime time)
    {
        if (Node.Scene?.Engine is not { } engine) return;
        engine.Audio.UpdateLoop(this, Gain(engine.Settings, Channel) * Volume * LoopVolume);
    }

    /// <summary>The player's master level times the channel's level.</summary>
    public static float Gain(GameSettings settings, AudioChannel channel) =>
        settings.MasterVolume * (channel == AudioChannel.Music ? settings.MusicVolume : settings.EffectsVolume);
}
