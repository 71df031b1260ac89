namespace SchoolBus.Platform.HouseAd;

/// <summary>
/// The publisher's house-ad package: one shared instance per scene, on a node of its own. It sends the
/// player to the store: the game's rating page, or the publisher's page of other games.
/// </summary>
public sealed partial class HouseAds : Script
{
    /// <summary>The game's own store page, where the player rates it.</summary>
    public string RateLink = "";

    /// <summary>The publisher's page in the store, listing its games.</summary>
    public string MoreAppsLink = "";

    /// <summary>The scene's shared instance, or null when the scene carries no house-ad package.</summary>
    public static HouseAds? In(Scene scene) => scene.FindScript<HouseAds>();

    public bool Rate() => Engine.OpenWebLink(RateLink, "house-ad rate link");

    public bool MoreApps() => Engine.OpenWebLink(MoreAppsLink, "house-ad more-apps link");
}
