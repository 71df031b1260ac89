namespace SchoolBus.Platform.Settings;

/// <summary>
/// Two keys for each driving action, which the player can change. A key belongs to one action at a
/// time, so binding it moves it. Some actions also answer a fixed gamepad button.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    public static readonly IReadOnlyList<DriveAction> Actions = Enum.GetValues<DriveAction>();

    // Keys the game keeps for itself: backing out of a prompt, pressing and moving between buttons,
    // fullscreen and pause.
    private static readonly InputKey[] Reserved = [InputKey.Escape, InputKey.Enter, InputKey.Tab, InputKey.F11, InputKey.P];

    // one row of Slots per action: a two-dimensional array's accessors are compiled while the game starts
    private readonly InputKey?[] keys = new InputKey?[Actions.Count * Slots];

    public KeyBindings() => ResetToDefaults();

    public InputKey? Key(DriveAction action, int slot) => keys[(int)action * Slots + slot];

    /// <summary>Puts <paramref name="key"/> in the slot, clearing it wherever else it was; a reserved key is refused.</summary>
    public bool Bind(DriveAction action, int slot, InputKey key)
    {
        if (IsReserved(key)) return false;
        for (int a = 0; a < Actions.Count; a++)
            for (int s = 0; s < Slots; s++)
                if (keys[a * Slots + s] == key) keys[a * Slots + s] = null;
        keys[(int)action * Slots + slot] = key;
        return true;
    }

    public void Clear(DriveAction action, int slot) => keys[(int)action * Slots + slot] = null;

    public static bool IsReserved(InputKey key) => Array.IndexOf(Reserved, key) >= 0;

    public void ResetToDefaults()
    {
        Array.Clear(keys);
        foreach (var action in Actions)
        {
            var (first, second) = Defaults(action);
            keys[(int)action * Slots + 0] = first;
            keys[(int)action * Slots + 1] = second;
        }
    }

    public void CopyFrom(KeyBindings other) => Array.Copy(other.keys, keys, keys.Length);

    public bool IsDown(InputState input, DriveAction action)
    {
        for (int s = 0; s < Slots; s++)
            if (keys[(int)action * Slots + s] is { } key && input.IsDown(key)) return true;
        return PadButtonFor(action) is { } button && input.IsDown(button);
    }

    public bool WasPressed(InputState input, DriveAction action)
    {
        for (int s = 0; s < Slots; s++)
            if (keys[(int)action * Slots + s] is { } key && input.WasPressed(key)) return true;
        return PadButtonFor(action) is { } button && input.WasPressed(button);
    }

    /// <summary>The gamepad button that also does the action; the pedals and steering are on the sticks and triggers.</summary>
    public static PadButton? PadButtonFor(DriveAction action) => action switch
    {
        DriveAction.Horn => PadButton.X,
        DriveAction.Camera => PadButton.Y,
        DriveAction.Reset => PadButton.Back,
        DriveAction.IndicateLeft => PadButton.LeftBumper,
        DriveAction.IndicateRight => PadButton.RightBumper,
        _ => null,
    };

    public static (InputKey? First, InputKey? Second) Defaults(DriveAction action) => action switch
    {
        DriveAction.Throttle => (InputKey.Up, InputKey.W),
        DriveAction.Brake => (InputKey.Down, InputKey.S),
        DriveAction.SteerLeft => (InputKey.Left, InputKey.A),
        DriveAction.SteerRight => (InputKey.Right, InputKey.D),
        DriveAction.Horn => (InputKey.H, null),
        DriveAction.Camera => (InputKey.C, null),
        DriveAction.Reset => (InputKey.R, null),
        DriveAction.Cruise => (InputKey.L, null),
        DriveAction.Map => (InputKey.N, null),
        DriveAction.IndicateLeft => (InputKey.Q, null),
        DriveAction.IndicateRight => (InputKey.E, null),
        _ => (null, null),
    };

    /// <summary>How a key is written on screen.</summary>
    public static string KeyName(InputKey key) => key switch
    {
        InputKey.Up => "Up arrow",
        InputKey.Down => "Down arrow",
        InputKey.Left => "Left arrow",
        InputKey.Right => "Right arrow",
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.RightAlt => "Right Alt",
        >= InputKey.Digit0 and <= InputKey.Digit9 => ((int)(key - InputKey.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>How an action is written on screen.</summary>
    public static string ActionName(DriveAction action) => action switch
    {
        DriveAction.Throttle => "Accelerate",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Horn => "Horn",
        DriveAction.Camera => "Change camera",
        DriveAction.Reset => "Reset when stuck",
        DriveAction.Cruise => "Cruise set / cancel",
        DriveAction.Map => "Full map",
        DriveAction.IndicateLeft => "Indicate left",
        DriveAction.IndicateRight => "Indicate right",
        _ => action.ToString(),
    };
}
