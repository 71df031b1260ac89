using SchoolBus.Platform.Audio;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// The sound output for a game that is built before its window is open: what is played meanwhile waits,
/// and goes out in order once the window's own output is known.
/// </summary>
public sealed class PendingAudio : IAudioOut
{
    private readonly List<(AudioEmitter Source, AudioClip Clip, SoundShape Shape)> waiting = new();
    private IAudioOut? target;

    public void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape)
    {
        if (target != null) target.PlayOnce(source, clip, shape);
        else waiting.Add((source, clip, shape));
    }

    /// <summary>Loops are asked for every frame, and no frame runs before the window: nothing to keep.</summary>
    public void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding) => target?.UpdateLoop(source, shape, sounding);

    public void SendTo(IAudioOut output)
    {
        target = output;
        foreach (var (source, clip, shape) in waiting) output.PlayOnce(source, clip, shape);
        waiting.Clear();
    }
}
