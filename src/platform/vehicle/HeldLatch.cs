using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The held driving actions a player has made toggles: a press turns the action on, the next turns it
/// off, whether the press is its key, the gamepad's trigger or stick pushed past half way, or the
/// on-screen pedal or arrow. Turning one on, or pressing it as a hold, turns off its opposite (throttle
/// and brake, left and right), so a toggled throttle never fights the brake. Read every frame, so no
/// press between steps is lost.
/// </summary>
public sealed class HeldLatch
{
    /// <summary>How far a trigger or stick goes before it counts as pressed.</summary>
    public const float PressedAt = 0.5f;

    private readonly bool[] on = new bool[KeyBindings.Actions.Count];
    private readonly bool[] heldBefore = new bool[KeyBindings.Actions.Count];

    public bool IsOn(DriveAction action) => on[(int)action];

    public void Update(InputState input, GameSettings settings, DriveControls? controls = null)
    {
        var held = GameSettings.HeldActions;
        Span<bool> pressed = stackalloc bool[KeyBindings.Actions.Count];
        for (int i = 0; i < held.Count; i++)
        {
            var action = held[i];
            bool other = OtherHeld(input, controls, action);
            pressed[(int)action] = settings.Keys.WasPressed(input, action) || (other && !heldBefore[(int)action]);
            heldBefore[(int)action] = other;
        }
        for (int i = 0; i < held.Count; i++)
        {
            var action = held[i];
            if (!settings.IsToggle(action))
            {
                on[(int)action] = false;
                continue;
            }
            var opposite = Opposite(action);
            // the opposite held down (throttle against brake, right against left) lets the toggle go
            if (!settings.IsToggle(opposite) && pressed[(int)opposite]) on[(int)action] = false;
            if (!pressed[(int)action]) continue;
            bool now = !on[(int)action];
            on[(int)action] = now;
            if (now) on[(int)opposite] = false;
        }
    }

    /// <summary>Everything let go (the bus was frozen, or driven by something else).</summary>
    public void Release()
    {
        Array.Clear(on);
        Array.Clear(heldBefore);
    }

    /// <summary>Whether the action is asked for: its latch if it is a toggle, else its key held down.</summary>
    public bool Wants(InputState input, GameSettings settings, DriveAction action) =>
        settings.IsToggle(action) ? on[(int)action] : settings.Keys.IsDown(input, action);

    /// <summary>The action held by the gamepad or the on-screen controls; the wheel and tilt steer by degrees, never as a press.</summary>
    private static bool OtherHeld(InputState input, DriveControls? controls, DriveAction action)
    {
        bool arrows = controls is { Mode: DriveControls.ButtonsMode };
        return action switch
        {
            DriveAction.Throttle => input.ThrottleAxis >= PressedAt || controls?.Throttle >= PressedAt,
            DriveAction.Brake => input.BrakeAxis >= PressedAt || controls?.Brake >= PressedAt,
            DriveAction.SteerRight => input.SteerAxis >= PressedAt || (arrows && controls!.Steer >= PressedAt),
            DriveAction.SteerLeft => input.SteerAxis <= -PressedAt || (arrows && controls!.Steer <= -PressedAt),
            _ => false,
        };
    }

    private static DriveAction Opposite(DriveAction action) => action switch
    {
        DriveAction.Throttle => DriveAction.Brake,
        DriveAction.Brake => DriveAction.Throttle,
        DriveAction.SteerLeft => DriveAction.SteerRight,
        _ => DriveAction.SteerLeft,
    };
}
