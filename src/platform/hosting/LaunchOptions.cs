namespace SchoolBus.Platform.Hosting;

/// <summary>What the command line asked of the game itself (not of the host).</summary>
public sealed record LaunchOptions
{
    /// <summary>The bus drives its level's route by itself, through the same driving input a player uses.</summary>
    public bool Autoplay { get; init; }
}
