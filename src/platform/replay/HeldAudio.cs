using SchoolBus.Platform.Audio;

namespace SchoolBus.Platform.Replay;

/// <summary>A playback's sound: while a jump runs the run forward unseen, its one-shots are dropped rather than heard all at once.</summary>
public sealed class HeldAudio(IAudioOut output) : IAudioOut
{
    public bool Held { get; set; }

    public void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape)
    {
        if (!Held) output.PlayOnce(source, clip, shape);
    }

    public void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding) => output.UpdateLoop(source, shape, sounding);
}
