namespace SchoolBus.Platform.Settings;

/// <summary>The replays' settings, in a block of their own.</summary>
public sealed partial class GameSettings
{
    /// <summary>A translucent bus drives the level's best run beside the player's; off as the game ships.</summary>
    public bool GhostBus { get; set; }
}
