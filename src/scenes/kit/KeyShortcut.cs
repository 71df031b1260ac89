using SchoolBus.Platform;

namespace SchoolBus.Scenes;

/// <summary>
/// A key that taps the button on its node. It acts as a tap on the button's centre would, so a button
/// covered by a dialog does not answer its key.
/// </summary>
public sealed class KeyShortcut : Script
{
    public InputKey Key;

    protected internal override void Frame()
    {
        // Enter on a focused button presses that button, and only that one
        if (!Engine.Input.WasPressed(Key) || Engine.Services.Focus.Used(Key)) return;
        var button = Node.Require<TapButton>();
        if (UiLayout.ButtonAt(Scene, UiLayout.BoxOf(Node).Center) == button) button.Press();
    }
}
