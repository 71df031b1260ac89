using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>Silences the chase camera's sound while a level is paused or failed, and sounds the horn.</summary>
public sealed class SoundManager : Script
{
    public Node? Horn;
    public AudioClip? hornsound;
    public Node? RccCam;

    /// <summary>A plain switch, not a counter: one <see cref="soundon"/> undoes any number of these.</summary>
    public void soundoff() => CameraSource().Enabled = false;

    public void soundon() => CameraSource().Enabled = true;

    public void hornsounds() => Need(Horn).Require<AudioEmitter>().PlayOnce(hornsound);

    private AudioEmitter CameraSource() => Need(RccCam).Require<AudioEmitter>();
}
