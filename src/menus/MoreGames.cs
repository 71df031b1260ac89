using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;

namespace SchoolBus.Menus;

/// <summary>Hands its button's press to the house-ad package's more-apps operation.</summary>
public sealed class MoreGames : Script
{
    private TapButton? MoreAppsButton;

    protected internal override void Started()
    {
        MoreAppsButton = Node.Require<TapButton>();
        MoreAppsButton.AddListener(() => StoreNotice.Unless(HouseAds.In(Scene)?.MoreApps() ?? true, Scene));
    }
}
