namespace SchoolBus.Scenes.Sounds;

/// <summary>
/// The mix's balance, as source volumes over clips that are all made at a set loudness (one-shots
/// at −18 LUFS, loops at −23): the horn about 5 dB over the engine at full throttle, the tunes 3 LU
/// under it, the menu's and the levels' alike.
/// </summary>
public static class SoundMix
{
    /// <summary>−3 dB.</summary>
    public const float Music = 0.7f;

    /// <summary>The tune's share while a bus stop's camera has the view: about −8 dB.</summary>
    public const float DuckedShare = 0.4f;
}
