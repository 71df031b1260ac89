using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Puts the on-screen controls' watch on the driving controls, with the HUD buttons that have keys
/// (pause, horn, the mode switch) and the reload button as the small icons they become meanwhile.
/// </summary>
public static class CompactHud
{
    private static readonly Vector2 Small = new(64, 56);

    public static OnScreenControlsWatch Build(DriveControlsRig controls, CityHud hud, Node canvas)
    {
        var watch = controls.Root.Add(new OnScreenControlsWatch { Controls = controls.Controls });
        watch.Keyed.Add(Compact(hud.PauseButton.Node, [Caption(hud.PauseButton.Node)], "II", Small, new Vector2(-24, 20), key: "P"));
        var reload = canvas.Find("ResetButton")!;
        watch.Keyed.Add(Compact(reload, [Caption(reload)], "\u21ba", Small, new Vector2(-100, 20), key: null));
        watch.Keyed.Add(Compact(hud.HornButton.Node, [Caption(hud.HornButton.Node)], "\u266a", new Vector2(64, 64), new Vector2(-24, -24), action: DriveAction.Horn));
        // the switch's icons name the next mode; they stay, only smaller
        List<Label> icons = [controls.SteeringButton.Require<Label>(), controls.LeftRightButton.Require<Label>(), controls.MobileTiltButton.Require<Label>()];
        watch.Keyed.Add(Compact(controls.ControlSwitch, icons, null, new Vector2(80, 52), new Vector2(24, -24), key: "T", fontSize: 17));
        return watch;
    }

    private static Label Caption(Node button) => button.Find("Caption")!.Require<Label>();

    private static CompactButton Compact(Node button, List<Label> captions, string? symbol, Vector2 size, Vector2 offset,
        string? key = null, DriveAction? action = null, float fontSize = 26)
    {
        var back = UiKit.Panel(button, "KeyBadge", new Vector2(1, 1), new Vector2(30, 24), UiKit.TextDark.WithAlpha(0.85f), new Vector2(6, 6), 8);
        back.Require<Picture>().BlocksPointer = false;
        var badge = UiKit.Text(back, "Key", "", 16, UiKit.Centre, new Vector2(30, 24), color: UiKit.AccentYellow, bold: true);
        badge.Wrap = false;
        // a key's short name on a keyboard reads alike in every language
        badge.Verbatim = true;
        back.Hide();
        return new CompactButton
        {
            Button = button,
            Captions = captions,
            Badge = badge,
            BadgeBack = back,
            SmallSize = size,
            SmallOffset = offset,
            Symbol = symbol,
            Key = key,
            Action = action,
            SmallFontSize = fontSize,
        };
    }
}
