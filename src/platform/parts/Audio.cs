using System.Numerics;
using SchoolBus.Platform.Audio;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Parts;

/// <summary>A sound: mono float samples, made by the game itself.</summary>
public sealed class AudioClip
{
    private readonly Task<float[]>? making;
    private float[]? samples;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip long in the making (a tune), made on a worker; whatever reads its samples waits for them.</summary>
    public AudioClip(string name, Task<float[]> making, int sampleRate = 22050)
    {
        Name = name;
        this.making = making;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples => samples ??= making!.GetAwaiter().GetResult();
    public int SampleRate { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>How far each play may stray in pitch and level; none when null.</summary>
    public SoundVariation? Variation { get; init; }

    public override string ToString() => Name;
}

/// <summary>Where sounds go: the desktop's sound device, or nowhere.</summary>
public interface IAudioOut
{
    void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape);

    /// <summary>
    /// Keeps the emitter's loop (engine hum, music) as its state says, at the volume the player hears it
    /// (the player's levels already applied); called each frame while the emitter is in a scene. A loop
    /// not <paramref name="sounding"/> fades out and keeps its place; one no longer asked for ends.
    /// </summary>
    void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding);
}

/// <summary>Which of the player's volume levels a sound follows, besides the master level.</summary>
public enum AudioChannel
{
    Effects, Music,
}

/// <summary>One play of a one-shot as it was sent out.</summary>
public readonly record struct PlayedSound(AudioEmitter Source, AudioClip Clip, float Volume, float Pan, float Pitch);

/// <summary>
/// Hears nothing, but remembers what was played and the volume each loop was last asked to sound at
/// (tests count clicks with it); it grows for ever, so hosts use <see cref="NoSound"/>.
/// </summary>
public sealed class SilentAudio : IAudioOut
{
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<AudioEmitter, SoundShape> loops = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioEmitter, bool> sounding = new(ReferenceEqualityComparer.Instance);
    public IReadOnlyList<PlayedSound> Played => played;
    public int CountOf(AudioClip clip) => played.Count(p => p.Clip == clip);

    public void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape) =>
        played.Add(new PlayedSound(source, clip, shape.Volume, shape.Pan, shape.Pitch));

    /// <summary>The volume the emitter's loop was last asked to sound at; null if it never was.</summary>
    public float? LoopVolumeOf(AudioEmitter source) => loops.TryGetValue(source, out var v) ? v.Volume : null;

    /// <summary>How the emitter's loop was last asked to sound; null if it never was.</summary>
    public SoundShape? LoopShapeOf(AudioEmitter source) => loops.TryGetValue(source, out var v) ? v : null;

    /// <summary>Whether the emitter's loop was last asked to sound (rather than to fall silent); null if never asked.</summary>
    public bool? LoopSoundingOf(AudioEmitter source) => sounding.TryGetValue(source, out var on) ? on : null;

    public void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding)
    {
        if (source.Loop == null) return;
        this.sounding[source] = sounding;
        if (sounding) loops[source] = shape;
    }
}

/// <summary>No sound and no record of any: for runs without a window, which may go on for hours.</summary>
public sealed class NoSound : IAudioOut
{
    public void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape) { }
    public void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding) { }
}

/// <summary>
/// A sound source on a node. One-shot clips play through it; it can also hold a looping clip whose
/// pitch and volume a script moves. A disabled source or inactive node is silent: its loop fades out
/// and, once live again, goes on from where it was. What is heard is the player's master level times
/// the level of the source's channel times the source's own volume, worked out at each play and, for
/// the loop, each frame, so a change of level is heard at once. A source in the world is also placed
/// left or right of the live camera and quieter the further it is.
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

    /// <summary>The share of its volume the loop keeps while the node is hidden but the source enabled (music under a camera swap); 0 silences it.</summary>
    public float LoopShareWhileHidden { get; set; }

    /// <summary>The loop falls silent while game time stands still (the game is paused).</summary>
    public bool PausesWithGame { get; set; }

    /// <summary>Heard from where it is in the world rather than from the player's own ears.</summary>
    public bool InWorld { get; set; }

    public bool IsLive => Enabled && IsAttached && Node.ActiveInTree;

    bool IFrameDriven.AdvancesWhileHidden => true;

    /// <summary>Plays a clip once. A null clip is a missing scene reference.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) throw new SceneReferenceException($"no sound clip to play on '{Node.Path}'");
        if (!IsLive) return;
        if (Node.Scene?.Engine is not { } engine) return;
        var (falloff, pan) = Placement();
        float volume = Gain(engine.Settings, Channel) * Volume * volumeScale * falloff, pitch = 1f;
        if (clip.Variation is { } vary)
        {
            // the game's own generator, so a seeded run sounds the same each time
            pitch = vary.Pitch(engine.Services.Random);
            volume *= vary.Level(engine.Services.Random);
        }
        engine.Audio.PlayOnce(this, clip, new SoundShape(volume, pan, pitch));
        engine.ClipPlayed?.Invoke(clip);
    }

    void IFrameDriven.Advance(GameTime time)
    {
        if (Loop == null || Node.Scene?.Engine is not { } engine) return;
        float share = !Enabled ? 0f : Node.ActiveInTree ? 1f : LoopShareWhileHidden;
        if (PausesWithGame && time.Scale == 0) share = 0f;
        var (falloff, pan) = Placement();
        float volume = Gain(engine.Settings, Channel) * Volume * LoopVolume * falloff;
        engine.Audio.UpdateLoop(this, new SoundShape(volume * MathF.Max(share, 0f), pan, LoopPitch), share > 0f);
    }

    private (float Falloff, float Pan) Placement() =>
        InWorld && Node.Scene?.LiveCamera() is { } camera ? SoundPlace.From(camera.Node, Node.Position) : (1f, 0f);

    /// <summary>The player's master level times the channel's level.</summary>
    public static float Gain(GameSettings settings, AudioChannel channel) =>
        settings.MasterVolume * (channel == AudioChannel.Music ? settings.MusicVolume : settings.EffectsVolume);
}

/// <summary>How far a clip's repeats stray from it, so a sound heard many times in a row does not drone.</summary>
public sealed record SoundVariation(float PitchSpread, float LevelSpreadDb)
{
    public float Pitch(IRandomSource random) => 1f + PitchSpread * Unit(random);
    public float Level(IRandomSource random) => MathF.Pow(10, LevelSpreadDb * Unit(random) / 20);

    /// <summary>Evenly from −1 to 1.</summary>
    private static float Unit(IRandomSource random) => random.Range(-1000, 1001) / 1000f;
}

/// <summary>Where a sound in the world is heard from the camera: quieter with distance, and to the side it lies on.</summary>
public static class SoundPlace
{
    /// <summary>Within this distance a sound is heard at its full level: all of the bus, from the chase camera.</summary>
    public const float NearMetres = 20f;

    /// <summary>Beyond this it is not heard at all.</summary>
    public const float FarMetres = 150f;

    public static (float Falloff, float Pan) From(Node listener, Vector3 at)
    {
        var offset = at - listener.Position;
        float d = offset.Length();
        if (d <= NearMetres) return (1f, d < 0.5f ? 0f : Pan(listener, offset / d) * d / NearMetres);
        float gain = NearMetres / d;
        // the last fifth before the far edge tapers to nothing, so a sound passing it does not drop out
        float edge = Math.Clamp((FarMetres - d) / (0.2f * FarMetres), 0f, 1f);
        return (gain * edge, Pan(listener, offset / d));
    }

    // never hard to one side: a sound beside the camera still reaches both ears a little
    private static float Pan(Node listener, Vector3 direction) => 0.8f * Vector3.Dot(direction, listener.Right);
}
