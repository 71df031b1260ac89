using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Scenes.Kit;

/// <summary>
/// A key, a driving action on the player's own keys, or a gamepad button that taps the button on its
/// node. It acts as a tap on the button's centre would, so a button covered by a dialog does not
/// answer it.
/// </summary>
public sealed class KeyShortcut : Script
{
    public InputKey? Key;
    public DriveAction? Action;
    public PadButton? Pad;

    protected internal override void Frame()
    {
        if (!Pressed()) return;
        var button = Node.Require<TapButton>();
        if (UiLayout.ButtonAt(Scene, UiLayout.BoxOf(Node).Center) == button) button.Press();
    }

    private bool Pressed()
    {
        var input = Engine.Input;
        // Enter on a focused button presses that button, and only that one
        if (Key is { } key && input.WasPressed(key) && !Engine.Services.Focus.Used(key)) return true;
        if (Action is { } action && Engine.Settings.Keys.WasPressed(input, action)) return true;
        return Pad is { } pad && input.WasPressed(pad);
    }
}
