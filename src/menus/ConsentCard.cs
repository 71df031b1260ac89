using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The main menu's question whether play statistics may be shared, shown until the player answers
/// once. It sits beside the menu rather than over it, so every other button works while it shows.
/// </summary>
public sealed class ConsentCard : Script
{
    public const string Question = "Share anonymous play statistics to help improve the game?";

    public AudioClip? Click;

    protected internal override void Started()
    {
        if (Engine.Settings.AnalyticsConsent != null) Node.Hide();
    }

    // answered on the settings screen meanwhile
    protected internal override void Frame()
    {
        if (Engine.Settings.AnalyticsConsent != null) Node.Hide();
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    private void Answer(bool consent)
    {
        if (Click != null) Node.Require<AudioEmitter>().PlayOnce(Click);
        Engine.AnswerAnalytics(consent);
        Node.Hide();
    }
}
