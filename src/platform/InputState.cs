using System.Numerics;

namespace SchoolBus.Platform;

/// <summary>Keys the game listens to; hosts map their devices onto them.</summary>
public enum InputKey
{
    Up, Down, Left, Right, Space, Enter, Escape, Backspace, Tab,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11,
}

/// <summary>The first gamepad's buttons, named by their place on a common pad.</summary>
public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// This frame's input, written by the host before <see cref="Engine.Frame"/>. Pointer positions are in
/// UI reference pixels (1280×720, y down). Analog values come from a gamepad or emulated tilt.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<InputKey> down = new();
    private readonly HashSet<InputKey> pressed = new();
    private readonly HashSet<PadButton> buttonsDown = new();
    private readonly HashSet<PadButton> buttonsPressed = new();

    public bool IsDown(InputKey key) => down.Contains(key);
    public bool WasPressed(InputKey key) => pressed.Contains(key);

    /// <summary>The keys that went down this frame.</summary>
    public IReadOnlyCollection<InputKey> PressedKeys => pressed;

    public void SetKey(InputKey key, bool isDown)
    {
        if (isDown && down.Add(key)) pressed.Add(key);
        if (!isDown) down.Remove(key);
    }

    public bool IsDown(PadButton button) => buttonsDown.Contains(button);
    public bool WasPressed(PadButton button) => buttonsPressed.Contains(button);

    public void SetButton(PadButton button, bool isDown)
    {
        if (isDown && buttonsDown.Add(button)) buttonsPressed.Add(button);
        if (!isDown) buttonsDown.Remove(button);
    }

    public Vector2 Pointer { get; set; }

    /// <summary>The main button is down as the frame begins.</summary>
    public bool PointerDown { get; set; }

    /// <summary>
    /// Times the main button went down and came up since the last frame. A quick tap can go down and up
    /// between two frames, leaving <see cref="PointerDown"/> unchanged; these still show it.
    /// </summary>
    public int PointerPresses { get; set; }
    public int PointerReleases { get; set; }

    /// <summary>-1 full left to 1 full right (gamepad stick).</summary>
    public float SteerAxis { get; set; }

    /// <summary>The gamepad's left stick, each axis -1..1 (x right, y down); menus move their focus with it.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>0 to 1 (gamepad triggers).</summary>
    public float ThrottleAxis { get; set; }
    public float BrakeAxis { get; set; }

    /// <summary>-1 to 1, the phone's sideways tilt (emulated on the desktop).</summary>
    public float Tilt { get; set; }

    /// <summary>Everything the game reads from the input, as one value (a recorded run keeps one a frame).</summary>
    public void Capture(ref InputFrame frame)
    {
        frame.KeysDown = Bits(down);
        frame.KeysPressed = Bits(pressed);
        frame.ButtonsDown = (ushort)Bits(buttonsDown);
        frame.ButtonsPressed = (ushort)Bits(buttonsPressed);
        frame.Pointer = Pointer;
        frame.PointerDown = PointerDown;
        frame.PointerPresses = PointerPresses;
        frame.PointerReleases = PointerReleases;
        frame.SteerAxis = SteerAxis;
        frame.Stick = Stick;
        frame.ThrottleAxis = ThrottleAxis;
        frame.BrakeAxis = BrakeAxis;
        frame.Tilt = Tilt;
    }

    /// <summary>Puts back what <see cref="Capture"/> took, presses included, so the frame sees it exactly.</summary>
    public void Apply(in InputFrame frame)
    {
        Load(down, frame.KeysDown);
        Load(pressed, frame.KeysPressed);
        Load(buttonsDown, frame.ButtonsDown);
        Load(buttonsPressed, frame.ButtonsPressed);
        Pointer = frame.Pointer;
        PointerDown = frame.PointerDown;
        PointerPresses = frame.PointerPresses;
        PointerReleases = frame.PointerReleases;
        SteerAxis = frame.SteerAxis;
        Stick = frame.Stick;
        ThrottleAxis = frame.ThrottleAxis;
        BrakeAxis = frame.BrakeAxis;
        Tilt = frame.Tilt;
    }

    private static ulong Bits(HashSet<InputKey> set)
    {
        ulong bits = 0;
        foreach (var key in set) bits |= 1UL << (int)key;
        return bits;
    }

    private static ulong Bits(HashSet<PadButton> set)
    {
        ulong bits = 0;
        foreach (var button in set) bits |= 1UL << (int)button;
        return bits;
    }

    private static void Load(HashSet<InputKey> set, ulong bits)
    {
        set.Clear();
        for (int i = 0; bits != 0; i++, bits >>= 1)
            if ((bits & 1) != 0) set.Add((InputKey)i);
    }

    private static void Load(HashSet<PadButton> set, ulong bits)
    {
        set.Clear();
        for (int i = 0; bits != 0; i++, bits >>= 1)
            if ((bits & 1) != 0) set.Add((PadButton)i);
    }

    internal void EndFrame()
    {
        pressed.Clear();
        buttonsPressed.Clear();
        PointerPresses = PointerReleases = 0;
    }
}

/// <summary>One frame's input as plain values: keys and pad buttons as bit sets by their enum's number.</summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public ulong KeysDown, KeysPressed;
    public ushort ButtonsDown, ButtonsPressed;
    public Vector2 Pointer;
    public bool PointerDown;
    public int PointerPresses, PointerReleases;
    public float SteerAxis;
    public Vector2 Stick;
    public float ThrottleAxis, BrakeAxis, Tilt;

    public readonly bool Equals(InputFrame o) =>
        KeysDown == o.KeysDown && KeysPressed == o.KeysPressed && ButtonsDown == o.ButtonsDown && ButtonsPressed == o.ButtonsPressed
        && Pointer.Equals(o.Pointer) && PointerDown == o.PointerDown && PointerPresses == o.PointerPresses
        && PointerReleases == o.PointerReleases && SteerAxis.Equals(o.SteerAxis) && Stick.Equals(o.Stick)
        && ThrottleAxis.Equals(o.ThrottleAxis) && BrakeAxis.Equals(o.BrakeAxis) && Tilt.Equals(o.Tilt);

    public override readonly bool Equals(object? obj) => obj is InputFrame o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(KeysDown, KeysPressed, Pointer, SteerAxis, ThrottleAxis);
}
