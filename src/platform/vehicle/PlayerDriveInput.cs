using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The player's drive command: the keyboard (through the player's key bindings) and a gamepad work in
/// every control mode, on top of whatever the on-screen controls ask for.
/// </summary>
public static class PlayerDriveInput
{
    /// <summary>What the driving keys alone ask for: each pedal and each way of steering all or nothing.</summary>
    public static DriveCommand Keyboard(InputState input, KeyBindings keys) => new(
        Key(input, keys, DriveAction.Throttle),
        Key(input, keys, DriveAction.Brake),
        Key(input, keys, DriveAction.SteerRight) - Key(input, keys, DriveAction.SteerLeft));

    /// <summary>What the driving keys ask for, the player's toggles latched by <paramref name="latch"/>.</summary>
    public static DriveCommand Keyboard(InputState input, GameSettings settings, HeldLatch latch) => new(
        Wants(input, settings, latch, DriveAction.Throttle),
        Wants(input, settings, latch, DriveAction.Brake),
        Wants(input, settings, latch, DriveAction.SteerRight) - Wants(input, settings, latch, DriveAction.SteerLeft));

    private static float Wants(InputState input, GameSettings settings, HeldLatch latch, DriveAction action) =>
        latch.Wants(input, settings, action) ? 1 : 0;

    /// <summary>The keyboard's command (eased or not) together with the gamepad and the on-screen controls, which act directly.</summary>
    public static DriveCommand Combine(DriveCommand keyboard, InputState input, DriveControls? controls)
    {
        float steer = Finite(keyboard.Steer) + Finite(input.SteerAxis) + (controls?.Steer ?? 0);
        float throttle = Max(keyboard.Throttle, input.ThrottleAxis, controls?.Throttle ?? 0);
        float brake = Max(keyboard.Brake, input.BrakeAxis, controls?.Brake ?? 0);
        return new DriveCommand(Math.Clamp(throttle, 0, 1), Math.Clamp(brake, 0, 1), Math.Clamp(steer, -1, 1));
    }

    /// <summary>
    /// As <see cref="Combine(DriveCommand, InputState, DriveControls?)"/>, but an action the player has made
    /// a toggle comes from the latch alone (in <paramref name="keyboard"/>): the gamepad and the on-screen
    /// controls only press it on and off.
    /// </summary>
    public static DriveCommand Combine(DriveCommand keyboard, InputState input, DriveControls? controls, GameSettings settings)
    {
        float padSteer = Finite(input.SteerAxis), screenSteer = controls?.Steer ?? 0;
        if (settings.IsToggle(DriveAction.SteerRight))
        {
            padSteer = MathF.Min(padSteer, 0);
            screenSteer = MathF.Min(screenSteer, 0);
        }
        if (settings.IsToggle(DriveAction.SteerLeft))
        {
            padSteer = MathF.Max(padSteer, 0);
            screenSteer = MathF.Max(screenSteer, 0);
        }
        bool latchedThrottle = settings.IsToggle(DriveAction.Throttle), latchedBrake = settings.IsToggle(DriveAction.Brake);
        float steer = Finite(keyboard.Steer) + padSteer + screenSteer;
        float throttle = Max(keyboard.Throttle, latchedThrottle ? 0 : input.ThrottleAxis, latchedThrottle ? 0 : controls?.Throttle ?? 0);
        float brake = Max(keyboard.Brake, latchedBrake ? 0 : input.BrakeAxis, latchedBrake ? 0 : controls?.Brake ?? 0);
        return new DriveCommand(Math.Clamp(throttle, 0, 1), Math.Clamp(brake, 0, 1), Math.Clamp(steer, -1, 1));
    }

    /// <summary>The player's steering scaled by their sensitivity, never past full lock.</summary>
    public static DriveCommand Sensitised(DriveCommand command, float sensitivity) =>
        command with { Steer = Math.Clamp(command.Steer * Finite(sensitivity), -1, 1) };

    private static float Key(InputState input, KeyBindings keys, DriveAction action) => keys.IsDown(input, action) ? 1 : 0;

    private static float Max(float a, float b, float c) => MathF.Max(MathF.Max(Finite(a), Finite(b)), Finite(c));

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;
}
