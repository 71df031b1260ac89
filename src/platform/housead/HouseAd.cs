namespace SchoolBus.Platform;

/// <summary>
/// Stand-in for the publisher's house-ad package, of which the game uses one shared instance: the games
/// it promotes, for the cross-promotion icon.
/// </summary>
public sealed partial class HouseAd
{
    private readonly IRandomSource random;

    public HouseAd(IReadOnlyList<string> entries, IRandomSource random)
    {
        Entries = entries;
        this.random = random;
    }

    /// <summary>The package's fixed array of icon entries, from which <see cref="RandomEntry"/> picks.</summary>
    public IReadOnlyList<string> Entries { get; }

    /// <summary>
    /// The icon entries of the games promoted on this device, in order. On a phone the package leaves out
    /// games already installed; a desktop has none of them installed, so this is the whole array.
    /// </summary>
    public IReadOnlyList<string> PromotedGames => Entries;

    /// <summary>One entry of the array chosen at random, or null when the array is empty.</summary>
    public string? RandomEntry() => Entries.Count == 0 ? null : Entries[random.Range(0, Entries.Count)];

    /// <summary>The package set up from the data folder's promoted-games file, or from the shipped list.</summary>
    public static HouseAd Load(IDataFolder files, ILog log, IRandomSource random) =>
        new(PromotedGamesFile.Load(files, log), random);
}
