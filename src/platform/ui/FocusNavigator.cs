using System.Numerics;

namespace SchoolBus.Platform.Ui;

/// <summary>
/// Menus for the keyboard and gamepad: a focus among the buttons a tap could reach. Arrows, the d-pad
/// or the left stick move it to the nearest button that way, Tab and Shift+Tab cycle through them in
/// reading order, Enter or pad A press it; Escape or pad B press the screen's back button. The first
/// of these keys only brings the focus up; moving the mouse puts it away. While a hold-to-drive
/// control is within reach the player is driving: the arrows and Enter are the game's, and no focus
/// shows. Back still works there, so Escape can reach a pause marked as the driving screen's back.
/// </summary>
public sealed class FocusNavigator
{
    // the stick moves the focus once per push: out past the first, back inside the second to push again
    private const float StickPush = 0.6f, StickRest = 0.35f;

    private readonly List<TapButton> reachable = new();
    private readonly List<Node> canvases = new();
    private readonly List<Node> nodes = new();
    private readonly HashSet<InputKey> used = new();

    // buttons the focus left because a dialog came over them, latest last, to return to as it closes
    private const int Remembered = 8;
    private readonly List<TapButton> covered = new();
    private Vector2? lastPointer;
    private Scene? lastScene;
    private bool stickAtRest = true;

    // a held way repeats after a pause, then steadily, in real seconds
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.12f;
    private Vector2 heldWay;
    private float heldFor;

    /// <summary>The button navigation acts on; kept while hidden, so navigation can carry on from it.</summary>
    public TapButton? Focused { get; private set; }

    /// <summary>The focus is on show (the keyboard or pad navigated since the mouse last moved).</summary>
    public bool Shown { get; private set; }

    /// <summary>The button to outline, or null when no focus is on show.</summary>
    public TapButton? Showing => Shown ? Focused : null;

    /// <summary>Set while a script reads keys for itself (a key being rebound): the navigator leaves every key alone.</summary>
    public bool Suspended { get; set; }

    /// <summary>The navigator acted on this key this frame, so a key shortcut must not act on it again.</summary>
    public bool Used(InputKey key) => used.Contains(key);

    /// <summary>What the navigator carries from one scene into the next, for a recorded run to start from.</summary>
    internal FocusCarry Carry
    {
        get => new(Shown, lastPointer, stickAtRest, heldWay, heldFor);
        set => (Shown, lastPointer, stickAtRest, heldWay, heldFor) = value;
    }

    internal void Update(Engine engine, Scene scene)
    {
        used.Clear();
        var input = engine.Input;
        if (lastPointer is { } last && (last != input.Pointer || input.PointerPresses > 0)) Shown = false;
        lastPointer = input.Pointer;
        // a new scene starts without a focus, and shows one at once if the last scene did
        if (scene != lastScene)
        {
            lastScene = scene;
            Focused = null;
            covered.Clear();
            Suspended = false;
        }
        var step = ReadStep(input, engine.Time.RealDelta);
        if (Suspended) return;

        if (input.WasPressed(InputKey.Escape) || input.WasPressed(PadButton.B))
        {
            if (BackButton(scene) is { } back)
            {
                if (input.WasPressed(InputKey.Escape)) used.Add(InputKey.Escape);
                back.Press();
                return;
            }
        }

        bool shift = input.IsDown(InputKey.LeftShift) || input.IsDown(InputKey.RightShift);
        int cycle = input.WasPressed(InputKey.Tab) ? (shift ? -1 : 1) : 0;
        bool enter = input.WasPressed(InputKey.Enter), padA = input.WasPressed(PadButton.A);
        if (step == Vector2.Zero && cycle == 0 && !enter && !padA)
        {
            // a dialog that opened over the focused button takes the focus; closing, it gives it back
            if (Shown && (Focused == null || !Reachable(scene, Focused)))
            {
                Remember(Focused);
                Reveal(scene);
            }
            return;
        }

        if (!Shown || Focused == null || !Reachable(scene, Focused))
        {
            // Enter is left to the screen's own Enter key, if it has one, as it was before there was a focus
            Reveal(scene);
            return;
        }
        if (enter || padA)
        {
            if (enter) used.Add(InputKey.Enter);
            Focused.Press();
            return;
        }
        if (Collect(scene)) return;
        if (cycle != 0) Focused = Cycle(Focused, cycle);
        else if (Nearest(Focused, step) is { } next) Focused = next;
    }

    /// <summary>
    /// Brings the focus up where it was, else where a closed dialog took it from, else on the screen's
    /// default or its first button. Never under the mouse: a resting mouse says nothing of where the
    /// player wants to start.
    /// </summary>
    private void Reveal(Scene scene)
    {
        if (Collect(scene) || reachable.Count == 0)
        {
            Shown = false;
            return;
        }
        Focused = Pick(Focused) ?? Recall() ?? FirstInReadingOrder(b => b.IsDefault) ?? FirstInReadingOrder(_ => true);
        Shown = true;
    }

    private TapButton? Pick(TapButton? button) => button != null && reachable.Contains(button) ? button : null;

    private void Remember(TapButton? button)
    {
        if (button == null) return;
        covered.Remove(button);
        if (covered.Count == Remembered) covered.RemoveAt(0);
        covered.Add(button);
    }

    /// <summary>The button most recently covered that is within reach again.</summary>
    private TapButton? Recall()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            if (!reachable.Contains(covered[i])) continue;
            var button = covered[i];
            covered.RemoveAt(i);
            return button;
        }
        return null;
    }

    /// <summary>The buttons a tap could reach, in drawing order; true when a hold-to-drive control is among them (driving).</summary>
    private bool Collect(Scene scene)
    {
        reachable.Clear();
        bool driving = false;
        UiLayout.Canvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.DrawOrder(canvas, nodes);
            foreach (var node in nodes)
            {
                if (node.Get<TapButton>() is not { } button || !Reachable(scene, button)) continue;
                if (button.IsHoldControl) driving = true;
                else if (button.Focusable) reachable.Add(button);
            }
        }
        nodes.Clear();
        canvases.Clear();
        if (driving)
        {
            reachable.Clear();
            Shown = false;
        }
        return driving;
    }

    /// <summary>A tap on the button's centre would press it: shown, interactable, on screen and not covered.</summary>
    private static bool Reachable(Scene scene, TapButton button)
    {
        if (!button.IsAttached || !button.Node.ActiveInTree || !button.Interactable) return false;
        var centre = UiLayout.BoxOf(button.Node).Center;
        return UiLayout.ScreenOf(scene).Contains(centre) && UiLayout.ButtonAt(scene, centre) == button;
    }

    /// <summary>The topmost back button within reach, driving or not.</summary>
    private TapButton? BackButton(Scene scene)
    {
        TapButton? back = null;
        UiLayout.Canvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.DrawOrder(canvas, nodes);
            foreach (var node in nodes)
                if (node.Get<TapButton>() is { IsBack: true } button && Reachable(scene, button)) back = button;
        }
        nodes.Clear();
        canvases.Clear();
        return back;
    }

    /// <summary>A way pressed this frame, or again and again while it is held, as a held key repeats in a text box.</summary>
    private Vector2 ReadStep(InputState input, float realDelta)
    {
        var pressed = PressedWay(input);
        if (pressed != Vector2.Zero)
        {
            (heldWay, heldFor) = (pressed, 0);
            return pressed;
        }
        var held = HeldWay(input);
        if (held == Vector2.Zero || held != heldWay)
        {
            (heldWay, heldFor) = (Vector2.Zero, 0);
            return Vector2.Zero;
        }
        heldFor += realDelta;
        if (heldFor < RepeatDelay) return Vector2.Zero;
        heldFor -= RepeatEvery;
        return held;
    }

    private Vector2 PressedWay(InputState input)
    {
        if (input.WasPressed(InputKey.Up) || input.WasPressed(PadButton.DpadUp)) return -Vector2.UnitY;
        if (input.WasPressed(InputKey.Down) || input.WasPressed(PadButton.DpadDown)) return Vector2.UnitY;
        if (input.WasPressed(InputKey.Left) || input.WasPressed(PadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.WasPressed(InputKey.Right) || input.WasPressed(PadButton.DpadRight)) return Vector2.UnitX;
        var stick = input.Stick;
        float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (push < StickRest) stickAtRest = true;
        if (!stickAtRest || push < StickPush) return Vector2.Zero;
        stickAtRest = false;
        return StickWay(stick);
    }

    private static Vector2 HeldWay(InputState input)
    {
        if (input.IsDown(InputKey.Up) || input.IsDown(PadButton.DpadUp)) return -Vector2.UnitY;
        if (input.IsDown(InputKey.Down) || input.IsDown(PadButton.DpadDown)) return Vector2.UnitY;
        if (input.IsDown(InputKey.Left) || input.IsDown(PadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.IsDown(InputKey.Right) || input.IsDown(PadButton.DpadRight)) return Vector2.UnitX;
        var stick = input.Stick;
        return MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickPush ? Vector2.Zero : StickWay(stick);
    }

    private static Vector2 StickWay(Vector2 stick) =>
        MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));

    /// <summary>
    /// The button that way. One straight ahead (the two overlap, seen along the way) comes before any
    /// off to the side; among each, the nearest ahead wins, counting the sideways gap and, lightly, how
    /// far off centre it lies.
    /// </summary>
    private TapButton? Nearest(TapButton from, Vector2 way)
    {
        var a = UiLayout.BoxOf(from.Node);
        TapButton? best = null;
        (bool Aside, float Distance) bestScore = (true, float.MaxValue);
        foreach (var candidate in reachable)
        {
            if (candidate == from) continue;
            var b = UiLayout.BoxOf(candidate.Node);
            var d = b.Center - a.Center;
            float ahead = Vector2.Dot(d, way);
            if (ahead < 1) continue;
            float gap = way.X != 0 ? Gap(a.Y, a.Height, b.Y, b.Height) : Gap(a.X, a.Width, b.X, b.Width);
            float offCentre = MathF.Abs(way.X != 0 ? d.Y : d.X);
            var score = (Aside: gap > 0, Distance: ahead + 2 * gap + 0.5f * offCentre);
            if (score.Aside == bestScore.Aside ? score.Distance < bestScore.Distance : !score.Aside)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static float Gap(float start1, float length1, float start2, float length2) =>
        MathF.Max(0, MathF.Max(start1, start2) - MathF.Min(start1 + length1, start2 + length2));

    private TapButton Cycle(TapButton from, int by)
    {
        reachable.Sort(ReadingOrder);
        int at = reachable.IndexOf(from);
        return reachable[((at + by) % reachable.Count + reachable.Count) % reachable.Count];
    }

    private TapButton? FirstInReadingOrder(Func<TapButton, bool> which)
    {
        TapButton? first = null;
        foreach (var button in reachable)
            if (which(button) && (first == null || ReadingOrder(button, first) < 0)) first = button;
        return first;
    }

    /// <summary>Whichever starts higher comes first, then whichever starts further left: a row of buttons reads left to right.</summary>
    private static int ReadingOrder(TapButton x, TapButton y)
    {
        UiBox a = UiLayout.BoxOf(x.Node), b = UiLayout.BoxOf(y.Node);
        return a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X);
    }
}

/// <summary>The focus ring's state that outlives a scene: shown or not, the pointer's last place, the stick and a held direction.</summary>
public readonly record struct FocusCarry(bool Shown, Vector2? LastPointer, bool StickAtRest, Vector2 HeldWay, float HeldFor);
