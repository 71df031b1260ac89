namespace SchoolBus.Platform.Hosting;

/// <summary>
/// The sound output for a game that is built before its window is open: what is played meanwhile waits,
/// and goes out in order once the window's own output is known.
/// </summary>
public sealed class PendingAudio : IAudioOut
{
    private readonly List<(AudioEmitter Source, AudioClip Clip, float Volume)> waiting = new();
    private IAudioOut? target;

    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume)
    {
        if (target != null) target.PlayOnce(source, clip, volume);
        else waiting.Add((source, clip, volume));
    }

    /// <summary>Loops are asked for every frame, and no frame runs before the window: nothing to keep.</summary>
    public void UpdateLoop(AudioEmitter source, float volume) => target?.UpdateLoop(source, volume);

    public void SendTo(IAudioOut output)
    {
        target = output;
        foreach (var (source, clip, volume) in waiting) output.PlayOnce(source, clip, volume);
        waiting.Clear();
    }
}
