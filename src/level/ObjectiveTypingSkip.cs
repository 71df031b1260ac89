using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// On the objective box: a key or a click on the card writes out the rest of the objective at once,
/// for players who would rather read it than wait for it. A click on the card's buttons is theirs alone.
/// </summary>
public sealed class ObjectiveTypingSkip : Script
{
    public LevelManage? Manager;

    /// <summary>The card a click lands on.</summary>
    public Node? Card;

    public InputKey Key = InputKey.Space;

    private bool wasDown;

    protected internal override void Frame()
    {
        var input = Engine.Input;
        bool pressed = input.PointerPresses > 0 || (input.PointerDown && !wasDown);
        wasDown = input.PointerDown;
        bool clicked = pressed && Card != null && UiLayout.BoxOf(Card).Contains(input.Pointer) && UiLayout.ButtonAt(Scene, input.Pointer) == null;
        if (!clicked && !input.WasPressed(Key)) return;
        Need(Manager).FinishObjectiveText();
    }
}
