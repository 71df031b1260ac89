using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>A second horn for a button of the scene, a little quieter than the full clip.</summary>
#pragma warning disable CS8981 // the scene knows this script by its all-lowercase name
public sealed class playhorn : Script
{
    public AudioClip? impact;
    public AudioEmitter? audio;

    public void playhorn1() =>
        Need(audio).PlayOnce(impact, 0.7f);
}
#pragma warning restore CS8981
