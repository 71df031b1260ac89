namespace SchoolBus.Platform.HouseAd;

/// <summary>The games the package promotes, for the cross-promotion icon.</summary>
public sealed partial class HouseAds
{
    private IReadOnlyList<string>? entries;

    /// <summary>
    /// The package's fixed array of icon entries: the data folder's promoted-games file if it has a usable
    /// one, otherwise the list shipped with the game. A scene may set its own.
    /// </summary>
    public IReadOnlyList<string> Entries
    {
        get => entries ??= PromotedGamesFile.Load(Engine.Services.Files, Engine.Log);
        set => entries = value;
    }

    // read as the scene loads (the first scene on the worker that prepares the game), not in the frame
    // that first shows an icon: a file and a parse the first menu frame need not wait for
    protected internal override void Created() => _ = Entries;

    /// <summary>
    /// The icon entries of the games promoted on this device, in order. On a phone the package leaves out
    /// games already installed; a desktop has none of them installed, so this is the whole array.
    /// </summary>
    public IReadOnlyList<string> PromotedGames => Entries;

    /// <summary>One entry of the array chosen at random, or null when the array is empty.</summary>
    public string? RandomEntry()
    {
        var all = Entries;
        return all.Count == 0 ? null : all[Engine.Services.Random.Range(0, all.Count)];
    }
}
