using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// A short line on the screen when a store page could not be opened (no browser on the desktop), so a
/// press of RATE US or MORE GAMES never ends in silence. It stays a few real seconds, paused or not.
/// </summary>
public sealed class StoreNotice : Script
{
    public const string Message = "Could not open the store page";

    public Node? Panel;
    public float Seconds = 3f;

    private float left;

    /// <summary>Shows the scene's notice when <paramref name="opened"/> is false; a scene without one stays as it was.</summary>
    public static void Unless(bool opened, Scene scene)
    {
        if (!opened) scene.FindScript<StoreNotice>()?.Show();
    }

    public void Show()
    {
        Need(Panel).Show();
        left = Seconds;
    }

    protected internal override void Frame()
    {
        if (left <= 0) return;
        left -= Time.RealDelta;
        if (left <= 0) Panel?.Hide();
    }
}
