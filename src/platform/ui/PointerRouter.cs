namespace SchoolBus.Platform.Ui;

/// <summary>
/// Turns the pointer into taps: a button pressed and released over the same button is pressed; while
/// held it reports <see cref="TapButton.IsHeld"/> (hold-to-drive pedals). A press and release that
/// both came between two frames is a tap on the button under the pointer.
/// </summary>
public sealed class PointerRouter
{
    private TapButton? held;
    private TapButton? hovered;
    private bool wasDown;

    public TapButton? Hovered => hovered;

    /// <summary>Whether the last frame left the button down; a recorded run starts from it.</summary>
    internal bool WasDown { get => wasDown; set => wasDown = value; }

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

        // The edges alternate from the state the last frame left; a host that reports only the state
        // still gives the one edge that explains it.
        int edges = Math.Max(0, input.PointerPresses) + Math.Max(0, input.PointerReleases);
        bool down = wasDown;
        for (int i = 0; i < edges; i++) down = Flip(down, under);
        if (down != input.PointerDown)
        {
            down = Flip(down, under);
            edges++;
        }

        if (edges == 0 && held != null && (!held.IsAttached || !held.Node.ActiveInTree))
        {
            held.IsHeld = false;
            held = null;
        }
        wasDown = down;
    }

    private bool Flip(bool down, TapButton? under)
    {
        if (!down)
        {
            held = under;
            if (held != null) held.IsHeld = true;
            return true;
        }
        var released = held;
        if (held != null) held.IsHeld = false;
        held = null;
        if (released != null && released == under) released.Press();
        return false;
    }
}
