using SchoolBus.Platform.Audio;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// The sound output for a game that is built before its window is open: what is played meanwhile waits,
/// and goes out in order once the window's own output is known.
/// </summary>
public sealed class PendingAudio : IAudioOut
{
    // the plays themselves, not tuples of what they were: a list of tuples has its code compiled on the window's thread
    private readonly List<Action<IAudioOut>> waiting = new();
    private IAudioOut? target;

    public void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape)
    {
        if (target != null) target.PlayOnce(source, clip, shape);
        else waiting.Add(output => output.PlayOnce(source, clip, shape));
    }

    /// <summary>Loops are asked for every frame, and no frame runs before the window: nothing to keep.</summary>
    public void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding) => target?.UpdateLoop(source, shape, sounding);

    public void SendTo(IAudioOut output)
    {
        target = output;
        foreach (var play in waiting) play(output);
        waiting.Clear();
    }
}
