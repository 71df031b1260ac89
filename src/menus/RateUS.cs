using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;

namespace SchoolBus.Menus;

/// <summary>Hands its button's press to the house-ad package's rate operation.</summary>
public sealed class RateUS : Script
{
    private TapButton? RateUSButton;

    protected internal override void Started()
    {
        RateUSButton = Node.Require<TapButton>();
        RateUSButton.AddListener(() => StoreNotice.Unless(HouseAds.In(Scene)?.Rate() ?? true, Scene));
    }
}
