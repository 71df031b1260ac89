using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;

namespace SchoolBus.Scenes;

/// <summary>The house-ad package's node, pointed at the game's store links.</summary>
public static class HouseAdsRig
{
    public static HouseAds Build(Scene scene)
    {
        var links = StoreLinks.For(scene.Engine);
        return scene.AddRoot("HouseAds").Add(new HouseAds { RateLink = links.Rate, MoreAppsLink = links.MoreGames });
    }
}
