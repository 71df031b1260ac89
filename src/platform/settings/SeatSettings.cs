namespace SchoolBus.Platform.Settings;

/// <summary>When the on-screen driving controls are drawn.</summary>
public enum OnScreenControls
{
    /// <summary>While the mouse (or a finger) drives; a key or the gamepad puts them away.</summary>
    Automatic,
    Always,
    Never,
}

/// <summary>Which way the minimap turns, or none at all.</summary>
public enum MinimapView
{
    NorthUp, HeadingUp, Off,
}

/// <summary>
/// The driver's seat: the on-screen controls, the maps and mirrors, the driving assists, the game's
/// speed and the accessibility choices. Every assist is off until the player asks for it.
/// </summary>
public sealed partial class GameSettings
{
    public const float MinGameSpeed = 0.5f, MaxGameSpeed = 1f;
    public const float MinUiScale = 0.8f, MaxUiScale = 1.5f;

    /// <summary>How much longer a countdown runs on the relaxed clock.</summary>
    public const float RelaxedClockFactor = 1.5f;

    /// <summary>The driving actions a player holds down, each of which can be made a press-on, press-off toggle.</summary>
    public static readonly IReadOnlyList<DriveAction> HeldActions =
        [DriveAction.Throttle, DriveAction.Brake, DriveAction.SteerLeft, DriveAction.SteerRight];

    private OnScreenControls onScreen;
    private MinimapView minimap;
    private float gameSpeed = 1f, uiScale = 1f;
    private readonly bool[] toggles = new bool[KeyBindings.Actions.Count];

    public OnScreenControls OnScreenControls { get => onScreen; set => onScreen = Enum.IsDefined(value) ? value : onScreen; }
    public MinimapView Minimap { get => minimap; set => minimap = Enum.IsDefined(value) ? value : minimap; }

    /// <summary>The side mirrors and the rear view.</summary>
    public bool Mirrors { get; set; } = true;

    /// <summary>A key holds the bus at its current speed until the brake or the key again.</summary>
    public bool CruiseControl { get; set; }

    /// <summary>The bus brakes by itself to a gentle stop inside the next route point.</summary>
    public bool AssistedBraking { get; set; }

    /// <summary>The steering nudges the bus back into its lane.</summary>
    public bool LaneAssist { get; set; }

    /// <summary>Countdowns run <see cref="RelaxedClockFactor"/> times longer.</summary>
    public bool RelaxedClock { get; set; }

    /// <summary>Captions for the sounds that carry meaning.</summary>
    public bool Captions { get; set; }

    /// <summary>The whole game slower, 0.5 to 1; physics keeps its fixed step.</summary>
    public float GameSpeed { get => gameSpeed; set => gameSpeed = Clamp(value, MinGameSpeed, MaxGameSpeed, gameSpeed); }

    /// <summary>The size of the game's text and buttons, 0.8 to 1.5 of how they ship.</summary>
    public float UiScale { get => uiScale; set => uiScale = Clamp(value, MinUiScale, MaxUiScale, uiScale); }

    public static bool IsHeldAction(DriveAction action)
    {
        for (int i = 0; i < HeldActions.Count; i++)
            if (HeldActions[i] == action) return true;
        return false;
    }

    /// <summary>True when one press of the action's key turns it on and the next turns it off.</summary>
    public bool IsToggle(DriveAction action) => (int)action < toggles.Length && toggles[(int)action];

    /// <summary>Makes a held action a toggle or a hold again; an action that is a press anyway is left alone.</summary>
    public void SetToggle(DriveAction action, bool toggle)
    {
        if (IsHeldAction(action)) toggles[(int)action] = toggle;
    }

    private void ResetSeat()
    {
        var fresh = new GameSettings();
        onScreen = fresh.onScreen;
        minimap = fresh.minimap;
        Mirrors = fresh.Mirrors;
        CruiseControl = AssistedBraking = LaneAssist = RelaxedClock = Captions = false;
        gameSpeed = fresh.gameSpeed;
        uiScale = fresh.uiScale;
        Array.Clear(toggles);
    }
}
