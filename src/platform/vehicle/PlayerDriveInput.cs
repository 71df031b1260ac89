namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The player's drive command: the keyboard (arrows or WASD, space to brake) and a gamepad work in
/// every control mode, on top of whatever the on-screen controls ask for.
/// </summary>
public static class PlayerDriveInput
{
    public static DriveCommand Read(InputState input, DriveControls? controls)
    {
        float right = Key(input, InputKey.Right, InputKey.D) - Key(input, InputKey.Left, InputKey.A);
        float steer = right + Finite(input.SteerAxis) + (controls?.Steer ?? 0);
        float throttle = Max(Key(input, InputKey.Up, InputKey.W), input.ThrottleAxis, controls?.Throttle ?? 0);
        float brake = Max(Key(input, InputKey.Down, InputKey.S), input.IsDown(InputKey.Space) ? 1 : 0, input.BrakeAxis, controls?.Brake ?? 0);
        return new DriveCommand(Math.Clamp(throttle, 0, 1), Math.Clamp(brake, 0, 1), Math.Clamp(steer, -1, 1));
    }

    private static float Key(InputState input, InputKey a, InputKey b) => input.IsDown(a) || input.IsDown(b) ? 1 : 0;

    private static float Max(float a, float b, float c, float d = 0) => MathF.Max(MathF.Max(Finite(a), Finite(b)), MathF.Max(Finite(c), Finite(d)));

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;
}
