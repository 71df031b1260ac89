using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Level;

/// <summary>
/// A HUD button with a key that shrinks to a small icon while the on-screen controls are put away:
/// its symbol, and a badge naming its key (the player's own key for a driving action).
/// </summary>
public sealed class CompactButton
{
    public required Node Button;

    /// <summary>The button's captions: the first shows the symbol; all are drawn at the small size.</summary>
    public required List<Label> Captions;
    /// <summary>The badge (shown only while small) and its text.</summary>
    public required Node BadgeBack;
    public required Label Badge;
    public required Vector2 SmallSize;
    public required Vector2 SmallOffset;
    /// <summary>What the first caption reads while small; null keeps it.</summary>
    public string? Symbol;
    public float SmallFontSize = 24;

    /// <summary>A fixed key, or a driving action whose first bound key is shown.</summary>
    public string? Key;
    public DriveAction? Action;

    private Vector2 fullSize, fullOffset;
    private string fullCaption = "";
    private float[] fullFontSizes = [];
    private float fullRounding, smallRounding;
    private bool kept;
    private InputKey? shownKey;

    public bool IsSmall { get; private set; }

    public void Apply(bool small, KeyBindings keys)
    {
        var rect = Button.Require<UiRect>();
        var picture = Button.Get<Picture>();
        if (!kept)
        {
            fullSize = rect.Size;
            fullOffset = new Vector2(Button.LocalPosition.X, Button.LocalPosition.Y);
            fullCaption = Captions[0].Text;
            fullFontSizes = new float[Captions.Count];
            for (int i = 0; i < Captions.Count; i++) fullFontSizes[i] = Captions[i].FontSize;
            fullRounding = picture?.Rounding ?? 0;
            smallRounding = Math.Min(fullRounding, SmallSize.Y / 2);
            kept = true;
        }
        // the player may rebind the action's key meanwhile: compared as a key, so no text is made each frame
        var key = Action is { } action ? FirstKey(keys, action) : null;
        if (small == IsSmall && (!small || key == shownKey)) return;
        IsSmall = small;
        shownKey = key;
        rect.Size = small ? SmallSize : fullSize;
        Button.LocalPosition = new Vector3(small ? SmallOffset : fullOffset, 0);
        if (Symbol != null) Captions[0].Text = small ? Symbol : fullCaption;
        for (int i = 0; i < Captions.Count; i++) Captions[i].FontSize = small ? SmallFontSize : fullFontSizes[i];
        if (picture != null) picture.Rounding = small ? smallRounding : fullRounding;
        Badge.Text = small ? KeyText(keys) : "";
        BadgeBack.Active = small && Badge.Text.Length > 0;
    }

    private string KeyText(KeyBindings keys)
    {
        if (Key != null) return Key;
        return Action is { } action && FirstKey(keys, action) is { } key ? ShortName(key) : "";
    }

    private static InputKey? FirstKey(KeyBindings keys, DriveAction action)
    {
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
            if (keys.Key(action, slot) is { } key) return key;
        return null;
    }

    /// <summary>A key's name short enough for a badge.</summary>
    public static string ShortName(InputKey key) => key switch
    {
        InputKey.Up => "\u2191",
        InputKey.Down => "\u2193",
        InputKey.Left => "\u2190",
        InputKey.Right => "\u2192",
        InputKey.Space => "SPC",
        InputKey.Enter => "ENT",
        InputKey.Backspace => "BKSP",
        InputKey.LeftShift or InputKey.RightShift => "SHFT",
        InputKey.LeftControl or InputKey.RightControl => "CTRL",
        InputKey.LeftAlt or InputKey.RightAlt => "ALT",
        _ => KeyBindings.KeyName(key),
    };
}
