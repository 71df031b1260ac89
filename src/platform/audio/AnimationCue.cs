namespace SchoolBus.Platform.Audio;

/// <summary>Plays a sound on its node's source whenever its node's animation player starts a given animation.</summary>
public sealed class AnimationCue : Script
{
    public string? Animation;
    public AudioClip? Sound;

    private string? was;

    protected internal override void Frame()
    {
        string? now = Node.Require<AnimationPlayer>().Playing;
        if (now != null && now == Animation && was != now) Node.Require<AudioEmitter>().PlayOnce(Sound);
        was = now;
    }
}
