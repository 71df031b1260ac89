namespace SchoolBus.Platform;

/// <summary>
/// Turns the pointer into taps: a button pressed and released over the same button is pressed; while
/// held it reports <see cref="TapButton.IsHeld"/> (hold-to-drive pedals).
/// </summary>
public sealed class PointerRouter
{
    private TapButton? held;
    private TapButton? hovered;
    private bool wasDown;

    public TapButton? Hovered => hovered;

    internal void Update(Engine engine, Scene scene)
    {
        var input = engine.Input;
        var under = UiLayout.ButtonAt(scene, input.Pointer);
        if (hovered != under)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = under;
            if (hovered != null) hovered.IsHovered = true;
        }

        if (input.PointerDown && !wasDown)
        {
            held = under;
            if (held != null) held.IsHeld = true;
        }
        else if (!input.PointerDown && wasDown)
        {
            var released = held;
            if (held != null) held.IsHeld = false;
            held = null;
            if (released != null && released == under) released.Press();
        }
        else if (held != null && (!held.IsAttached || !held.Node.ActiveInTree))
        {
            held.IsHeld = false;
            held = null;
        }
        wasDown = input.PointerDown;
    }
}
