using SchoolBus.Platform;

namespace SchoolBus.Scenes;

/// <summary>
/// A key that taps the button on its node. It acts as a tap on the button's centre would, so a button
/// covered by a dialog does not answer its key, and a button that appeared this frame waits for the
/// next press (one press of Enter must not close a panel and also press what the panel opened).
/// </summary>
public sealed class KeyShortcut : Script
{
    public InputKey Key;

    private long liveSince = -1;

    protected internal override void Activated() => liveSince = Time.FrameCount;

    protected internal override void Frame()
    {
        if (Time.FrameCount == liveSince || !Engine.Input.WasPressed(Key)) return;
        var button = Node.Require<TapButton>();
        if (UiLayout.ButtonAt(Scene, UiLayout.BoxOf(Node).Center) == button) button.Press();
    }
}
