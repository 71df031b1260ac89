using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Input;

/// <summary>
/// Copies the mouse, keyboard and first gamepad into the engine's input each frame. The pointer is
/// given in UI reference pixels; the phone's tilt is played by the mouse's place across the window.
/// </summary>
public sealed class DeviceInput(ILog log) : IDisposable
{
    // worked out once: a frame reads every key and must not allocate doing so. Plain arrays indexed by
    // the game's key (numbered from 0, as a recorded frame's bits are): the first frame reads them, and
    // collections and queries over the keys would have their code compiled for it first
    private static readonly InputKey[] Keys = Enum.GetValues<InputKey>();
    private static readonly KeyboardKey[][] Bindings = BindKeys();
    private static readonly KeyboardKey[] EnterKeys = KeysFor(InputKey.Enter);
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    private static readonly GamepadButton[] PadButtons = BindButtons();

    // a connection of its own to the X server, opened on a worker while the first frame is drawn (the
    // window is open by now, so Xlib is ready for threads); until then the button is polled
    private readonly Task<X11ButtonEvents?> opening = Task.Run(() => X11ButtonEvents.TryOpen(log));
    private X11ButtonEvents? buttonEvents;
    private readonly bool[] tapped = new bool[Keys.Length];
    private bool reportedDown;
    private bool swallowingEnter, enterWasSwallowed;
    private readonly bool[] triggerSeenAtRest = new bool[2];

    public void Read(InputState input, ScreenFit fit)
    {
        ReadTaps();
        bool enterWasDown = input.IsDown(InputKey.Enter);
        // a key that went down and up again since the last frame still counts as down for this one
        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i], Keys[i] != InputKey.Enter && (AnyDown(Bindings[i]) || tapped[i]));
        ReadEnter(input, enterWasDown);
        FullscreenAsked = input.WasPressed(InputKey.F11) || (swallowingEnter && !enterWasSwallowed);
        enterWasSwallowed = swallowingEnter;

        var pointer = fit.ToCanvas(Raylib.GetMousePosition());
        input.Pointer = pointer;
        ReadButton(input);
        if (Raylib.IsCursorOnScreen())
            input.Tilt = Math.Clamp((pointer.X - fit.CanvasWidth / 2) / (fit.CanvasWidth / 2), -1f, 1f);

        if (Raylib.IsGamepadAvailable(0))
        {
            input.Stick = new Vector2(PadAxes.Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)),
                PadAxes.Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            input.SteerAxis = input.Stick.X;
            input.ThrottleAxis = Trigger(0, GamepadAxis.RightTrigger);
            input.BrakeAxis = Trigger(1, GamepadAxis.LeftTrigger);
            for (int i = 0; i < Buttons.Length; i++) input.SetButton(Buttons[i], Raylib.IsGamepadButtonDown(0, PadButtons[i]));
        }
        else
        {
            input.Stick = Vector2.Zero;
            input.SteerAxis = input.ThrottleAxis = input.BrakeAxis = 0;
            triggerSeenAtRest[0] = triggerSeenAtRest[1] = false;
            foreach (var button in Buttons) input.SetButton(button, false);
        }
    }

    /// <summary>F11 or Alt+Enter went down this frame: the player asks for the other window mode.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>
    /// Enter, unless it came with Alt: that Enter belongs to the window, so the game never sees it,
    /// not even while it is held after Alt is let go.
    /// </summary>
    private void ReadEnter(InputState input, bool wasDown)
    {
        bool down = AnyDown(EnterKeys) || tapped[(int)InputKey.Enter];
        bool alt = input.IsDown(InputKey.LeftAlt) || input.IsDown(InputKey.RightAlt);
        if (down && !wasDown && !swallowingEnter && alt) swallowingEnter = true;
        else if (!down) swallowingEnter = false;
        input.SetKey(InputKey.Enter, down && !swallowingEnter);
    }

    /// <summary>
    /// The button's edges since the last frame. The X server's own events show a click that came and
    /// went between two polls; without them (or for a touch screen, which sends none) the button's
    /// polled state is followed, one edge at a time.
    /// </summary>
    private void ReadButton(InputState input)
    {
        if (buttonEvents == null && opening.IsCompletedSuccessfully) buttonEvents = opening.Result;
        var (presses, releases) = buttonEvents?.Drain(Raylib.IsCursorOnScreen()) ?? (0, 0);
        if (presses + releases > 0)
        {
            reportedDown = buttonEvents!.Down;
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) != reportedDown)
        {
            reportedDown = !reportedDown;
            if (reportedDown) presses = 1;
            else releases = 1;
        }
        input.PointerPresses += presses;
        input.PointerReleases += releases;
        input.PointerDown = reportedDown;
    }

    /// <summary>The keys pressed since the last poll, from the window's queue of presses.</summary>
    private void ReadTaps()
    {
        Array.Clear(tapped);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            for (int i = 0; i < Bindings.Length; i++)
                if (Bound(Bindings[i], k)) tapped[i] = true;
    }

    public void Dispose()
    {
        // the worker may still be connecting: its connection is closed too
        try
        {
            opening.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // nothing was opened
        }
        if (opening.IsCompletedSuccessfully) opening.Result?.Dispose();
    }

    /// <summary>A trigger's pull, 0..1. Some drivers report a trigger half pulled until it first moves, so it counts once seen at rest.</summary>
    private float Trigger(int slot, GamepadAxis axis)
    {
        // triggers rest at -1 and are fully pulled at 1
        float pull = Math.Clamp((Raylib.GetGamepadAxisMovement(0, axis) + 1f) / 2f, 0f, 1f);
        if (pull <= PadAxes.TriggerDeadZone) triggerSeenAtRest[slot] = true;
        return triggerSeenAtRest[slot] ? PadAxes.Trigger(pull) : 0;
    }

    private static bool Bound(KeyboardKey[] keys, KeyboardKey key)
    {
        foreach (var k in keys)
            if (k == key) return true;
        return false;
    }

    private static KeyboardKey[][] BindKeys()
    {
        var all = new KeyboardKey[Keys.Length][];
        for (int i = 0; i < Keys.Length; i++) all[i] = KeysFor(Keys[i]);
        return all;
    }

    private static GamepadButton[] BindButtons()
    {
        var all = new GamepadButton[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++) all[i] = ButtonFor(Buttons[i]);
        return all;
    }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var k in keys)
            if (Raylib.IsKeyDown(k)) return true;
        return false;
    }

    private static KeyboardKey[] KeysFor(InputKey key) => key switch
    {
        InputKey.Up => [KeyboardKey.Up],
        InputKey.Down => [KeyboardKey.Down],
        InputKey.Left => [KeyboardKey.Left],
        InputKey.Right => [KeyboardKey.Right],
        InputKey.Space => [KeyboardKey.Space],
        InputKey.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        InputKey.Escape => [KeyboardKey.Escape],
        InputKey.Backspace => [KeyboardKey.Backspace],
        InputKey.Tab => [KeyboardKey.Tab],
        >= InputKey.A and <= InputKey.Z => [KeyboardKey.A + (key - InputKey.A)],
        >= InputKey.Digit0 and <= InputKey.Digit9 => [KeyboardKey.Zero + (key - InputKey.Digit0), KeyboardKey.Kp0 + (key - InputKey.Digit0)],
        InputKey.LeftShift => [KeyboardKey.LeftShift],
        InputKey.RightShift => [KeyboardKey.RightShift],
        InputKey.LeftControl => [KeyboardKey.LeftControl],
        InputKey.RightControl => [KeyboardKey.RightControl],
        InputKey.LeftAlt => [KeyboardKey.LeftAlt],
        InputKey.RightAlt => [KeyboardKey.RightAlt],
        InputKey.F11 => [KeyboardKey.F11],
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no keyboard key for it"),
    };

    private static GamepadButton ButtonFor(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftBumper => GamepadButton.LeftTrigger1,
        PadButton.RightBumper => GamepadButton.RightTrigger1,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "no gamepad button for it"),
    };
}
