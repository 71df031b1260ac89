using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The held driving actions a player has made toggles: a press of the key turns the action on, the
/// next turns it off. Turning one on, or pressing it as a hold, turns off its opposite (throttle and
/// brake, left and right), so a toggled throttle never fights the brake. Read every frame, so no press between steps is lost.
/// </summary>
public sealed class HeldLatch
{
    private readonly bool[] on = new bool[KeyBindings.Actions.Count];

    public bool IsOn(DriveAction action) => on[(int)action];

    public void Update(InputState input, GameSettings settings)
    {
        var held = GameSettings.HeldActions;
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
            if (!settings.IsToggle(opposite) && settings.Keys.WasPressed(input, opposite)) on[(int)action] = false;
            if (!settings.Keys.WasPressed(input, action)) continue;
            bool now = !on[(int)action];
            on[(int)action] = now;
            if (now) on[(int)opposite] = false;
        }
    }

    /// <summary>Everything let go (the bus was frozen, or driven by something else).</summary>
    public void Release() => Array.Clear(on);

    /// <summary>Whether the action is asked for: its latch if it is a toggle, else its key held down.</summary>
    public bool Wants(InputState input, GameSettings settings, DriveAction action) =>
        settings.IsToggle(action) ? on[(int)action] : settings.Keys.IsDown(input, action);

    private static DriveAction Opposite(DriveAction action) => action switch
    {
        DriveAction.Throttle => DriveAction.Brake,
        DriveAction.Brake => DriveAction.Throttle,
        DriveAction.SteerLeft => DriveAction.SteerRight,
        _ => DriveAction.SteerLeft,
    };
}
