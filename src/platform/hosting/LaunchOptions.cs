namespace SchoolBus.Platform.Hosting;

/// <summary>What the command line asked of the game itself (not of the host).</summary>
public sealed record LaunchOptions
{
    /// <summary>The bus drives its level's route by itself, through the same driving input a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The city's traffic for this run, over the player's setting (which it leaves as it is).</summary>
    public Settings.TrafficDensity? Traffic { get; init; }
}
