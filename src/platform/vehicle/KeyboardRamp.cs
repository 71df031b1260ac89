namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Turns the keyboard's all-or-nothing keys into pedals and a wheel that move: a held key presses on
/// further the longer it is held, and a let-go key lets go quickly. Steering starts gently, so a tap
/// is a small correction and only a held key winds on to full lock.
/// </summary>
public sealed class KeyboardRamp
{
    /// <summary>How fast the throttle and the brake press on and let go, in full travels per second.</summary>
    public float ThrottleRise = 1.6f, ThrottleFall = 5f, BrakeRise = 3.5f, BrakeFall = 6f;

    /// <summary>Steering winds on at <see cref="SteerGentleRise"/> up to <see cref="SteerGentle"/>, then at <see cref="SteerRise"/>.</summary>
    public float SteerGentleRise = 1.2f, SteerRise = 2.6f, SteerGentle = 0.35f, SteerFall = 5f;

    public DriveCommand Current { get; private set; } = DriveCommand.Idle;

    /// <summary>Moves the eased command <paramref name="dt"/> seconds toward what the keys ask for.</summary>
    public DriveCommand Step(DriveCommand keys, float dt)
    {
        float throttle = Pedal(Current.Throttle, keys.Throttle, ThrottleRise, ThrottleFall, dt);
        float brake = Pedal(Current.Brake, keys.Brake, BrakeRise, BrakeFall, dt);
        Current = new DriveCommand(throttle, brake, Wheel(Current.Steer, Math.Clamp(Finite(keys.Steer), -1, 1), dt));
        return Current;
    }

    /// <summary>Everything let go at once (the vehicle was frozen or driven by something else).</summary>
    public void Release() => Current = DriveCommand.Idle;

    private static float Pedal(float now, float wanted, float rise, float fall, float dt)
    {
        wanted = Math.Clamp(Finite(wanted), 0, 1);
        return MoveToward(now, wanted, (wanted > now ? rise : fall) * dt);
    }

    private float Wheel(float now, float wanted, float dt)
    {
        // the other way or let go: back to the centre first, quickly
        if (wanted == 0 || wanted * now < 0) return MoveToward(now, 0, SteerFall * dt);
        if (MathF.Abs(wanted) < MathF.Abs(now)) return MoveToward(now, wanted, SteerFall * dt);
        float rate = MathF.Abs(now) < SteerGentle ? SteerGentleRise : SteerRise;
        return MoveToward(now, wanted, rate * dt);
    }

    private static float MoveToward(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.CopySign(maxStep, target - value);

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;
}
