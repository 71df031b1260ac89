namespace SchoolBus.Menus;

/// <summary>The store pages the menus open. The older menu has links of its own.</summary>
public static class StoreLinks
{
    public const string Rate = "https://play.google.com/store/apps/details?id=com.citybus.schooldrive";
    public const string MoreGames = "https://play.google.com/store/apps/dev?id=6203558790142786401";
    public const string OlderMoreApps = "https://play.google.com/store/apps/developer?id=City+Bus+Games";
    public const string OlderRate = "https://play.google.com/store/apps/details?id=com.citybus.schooldrive.classic";
}
