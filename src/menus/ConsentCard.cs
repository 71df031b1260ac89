using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Menus;

/// <summary>
/// The main menu's question whether play statistics may be shared, shown until the player answers
/// once. It sits beside the menu rather than over it, so every other button works while it shows.
/// </summary>
public sealed class ConsentCard : Script
{
    public const string Question = "Share anonymous play statistics to help improve the game?";

    public AudioClip? Click;

    /// <summary>The menu's buttons, which the card never covers, whatever shape the UI scale gives them.</summary>
    public Node? Menu;

    /// <summary>Where the card may sit (anchor and offset), tried in order; the first clear of every menu button wins.</summary>
    internal List<(Vector2 Anchor, Vector2 At)> Places = new();

    private readonly List<Node> buttons = new();

    protected internal override void Started()
    {
        if (Engine.Settings.AnalyticsConsent != null) Node.Hide();
        if (Menu == null) return;
        foreach (var node in Menu.SelfAndDescendants())
            if (node.Get<TapButton>() != null) buttons.Add(node);
    }

    // after the menu has laid its buttons out for this frame's UI scale
    protected internal override void LateFrame()
    {
        if (!Node.ActiveInTree || Places.Count == 0) return;
        for (int i = 0; i < Places.Count; i++)
        {
            Lay(Places[i]);
            if (!CoversAButton()) return;
        }
        Lay(Places[0]);
    }

    private void Lay((Vector2 Anchor, Vector2 At) place)
    {
        var rect = Node.Require<UiRect>();
        rect.Anchor = rect.Pivot = place.Anchor;
        Node.LocalPosition = new Vector3(place.At, 0);
    }

    private bool CoversAButton()
    {
        var card = UiLayout.BoxOf(Node);
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].ActiveInTree && card.Intersect(UiLayout.BoxOf(buttons[i])) is { Width: > 0, Height: > 0 }) return true;
        return false;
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
