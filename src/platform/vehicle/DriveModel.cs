namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// A vehicle's longitudinal speed and steering as a bicycle model: one steered front axle, one rear
/// axle, the lock shrinking with speed so a fast turn cannot ask for more grip than a bus has.
/// </summary>
public sealed class DriveModel(DriveTuning tuning)
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>Input hidden below this counts as released.</summary>
    private const float Pressed = 0.1f;

    /// <summary>Slower than this, m/s, the vehicle counts as stopped.</summary>
    private const float Standstill = 0.05f;

    private float heldAtStandstill;

    public DriveTuning Tuning { get; } = tuning;

    /// <summary>Along the vehicle's heading, m/s; negative while backing up.</summary>
    public float Speed { get; set; }

    /// <summary>The eased steering input, -1..1.</summary>
    public float Steer { get; private set; }

    public bool Reversing { get; private set; }

    /// <summary>Front-wheel angle, degrees, positive to the right.</summary>
    public float SteerAngle => Steer * MaxSteerAt(Speed);

    /// <summary>The lock allowed at a speed: full at walking pace, less as the sideways pull would grow.</summary>
    public float MaxSteerAt(float speed)
    {
        float v2 = speed * speed;
        if (v2 < 1e-4f) return Tuning.MaxSteerDegrees;
        float grip = MathF.Atan(Tuning.Wheelbase * Tuning.MaxLateralAcceleration / v2) * Deg;
        return MathF.Min(Tuning.MaxSteerDegrees, grip);
    }

    /// <summary>Stops dead and centres the wheel (the vehicle was frozen).</summary>
    public void Halt()
    {
        Speed = 0;
        Steer = 0;
        Reversing = false;
        heldAtStandstill = 0;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns the turn rate, degrees per second, positive to the right.</summary>
    public float Step(DriveCommand command, float dt)
    {
        float throttle = Math.Clamp(Finite(command.Throttle), 0, 1);
        float brake = Math.Clamp(Finite(command.Brake), 0, 1);
        ChooseGear(throttle, brake, dt);
        Accelerate(Reversing ? brake : throttle, Reversing ? throttle : brake, dt);
        EaseSteer(Math.Clamp(Finite(command.Steer), -1, 1), dt);
        return Speed * MathF.Tan(SteerAngle / Deg) / Tuning.Wheelbase * Deg;
    }

    private void ChooseGear(float throttle, float brake, float dt)
    {
        bool slow = MathF.Abs(Speed) < Tuning.GearChangeSpeed;
        bool holding = !Reversing && MathF.Abs(Speed) < Standstill && brake > Pressed && throttle < Pressed;
        heldAtStandstill = holding ? heldAtStandstill + dt : 0;
        if (holding && heldAtStandstill >= Tuning.ReverseDelay) Reversing = true;
        else if (Reversing && slow && throttle > Pressed && brake < Pressed) Reversing = false;
    }

    /// <param name="push">The pedal that drives in the current gear.</param>
    /// <param name="hold">The pedal that slows in the current gear.</param>
    private void Accelerate(float push, float hold, float dt)
    {
        float sign = Reversing ? -1 : 1;
        float top = Reversing ? Tuning.ReverseTopSpeed : Tuning.TopSpeed;
        float pull = Reversing ? Tuning.ReverseAcceleration : Tuning.Acceleration;

        float v = Speed * sign;
        float fade = Math.Clamp((top - v) / (0.15f * top), 0, 1);
        v += push * pull * fade * dt;

        float resist = Tuning.RollingDrag + Tuning.AirDrag * v * v + hold * Tuning.BrakeDeceleration;
        if (push < Pressed) resist += Tuning.EngineBraking;
        v = MoveToward(v, 0, resist * dt);

        Speed = Math.Clamp(v, -top, top) * sign;
    }

    private void EaseSteer(float wanted, float dt)
    {
        bool unwinding = MathF.Abs(wanted) < MathF.Abs(Steer) || wanted * Steer < 0;
        Steer = MoveToward(Steer, wanted, (unwinding ? Tuning.SteerReturnRate : Tuning.SteerRate) * dt);
    }

    private static float MoveToward(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.CopySign(maxStep, target - value);

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;
}
