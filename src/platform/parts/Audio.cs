namespace SchoolBus.Platform;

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

    /// <summary>Keeps the emitter's loop (engine hum, music) sounding as its state says; called each frame.</summary>
    void UpdateLoop(AudioEmitter source);
}

/// <summary>Hears nothing, but remembers what was played (tests count clicks with it); it grows for ever, so hosts use <see cref="NoSound"/>.</summary>
public sealed class SilentAudio : IAudioOut
{
    private readonly List<(AudioEmitter Source, AudioClip Clip, float Volume)> played = new();
    public IReadOnlyList<(AudioEmitter Source, AudioClip Clip, float Volume)> Played => played;
    public int CountOf(AudioClip clip) => played.Count(p => p.Clip == clip);
    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume) => played.Add((source, clip, volume));
    public void UpdateLoop(AudioEmitter source) { }
}

/// <summary>No sound and no record of any: for runs without a window, which may go on for hours.</summary>
public sealed class NoSound : IAudioOut
{
    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume) { }
    public void UpdateLoop(AudioEmitter source) { }
}

/// <summary>
/// A sound source on a node. One-shot clips play through it; it can also hold a looping clip whose
/// pitch and volume a script moves. A disabled source or inactive node is silent.
/// </summary>
public sealed class AudioEmitter : Part, IFrameDriven
{
    public bool Enabled { get; set; } = true;
    public float Volume { get; set; } = 1f;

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
        Node.Scene?.Engine.Audio.PlayOnce(this, clip, Volume * volumeScale);
    }

    void IFrameDriven.Advance(GameTime time) => Node.Scene?.Engine.Audio.UpdateLoop(this);
}
