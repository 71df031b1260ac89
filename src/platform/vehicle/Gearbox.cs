namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// A bus's small automatic gearbox, for the engine's sound: four gears, shifting up sooner under a light
/// foot and later under a heavy one, down when the revs sag, with a torque converter that lets the
/// engine rev ahead of the wheels while pulling away. Revs never fall below idle.
/// </summary>
public sealed class Gearbox
{
    public const float IdleRpm = 700f, MaxRpm = 2300f;

    /// <summary>Engine revs per minute for each metre per second of road speed, gear by gear.</summary>
    public static readonly float[] RpmPerMetrePerSecond = { 560f, 320f, 205f, 145f };

    /// <summary>How long the drive is interrupted while a gear changes.</summary>
    public const float ShiftSeconds = 0.35f;

    private const float DownshiftRpm = 1000f;

    public int Gear { get; private set; } = 1;
    public float Rpm { get; private set; } = IdleRpm;

    /// <summary>0 to 1: how hard the engine is working; it lets go while a gear changes.</summary>
    public float Load { get; private set; }

    /// <summary>Seconds left of the shift in progress; 0 when none is.</summary>
    public float Shifting { get; private set; }

    public void Step(float speed, float throttle, float dt)
    {
        float pace = MathF.Abs(speed);
        throttle = Math.Clamp(throttle, 0f, 1f);
        Shifting = MathF.Max(0, Shifting - dt);
        float upAt = 1500f + 650f * throttle;
        if (Gear < RpmPerMetrePerSecond.Length && pace * RpmPerMetrePerSecond[Gear - 1] > upAt) Shift(+1);
        else if (Gear > 1 && pace * RpmPerMetrePerSecond[Gear - 1] < DownshiftRpm) Shift(-1);

        float geared = pace * RpmPerMetrePerSecond[Gear - 1];
        // the converter slips at low road speed: the engine runs up to meet the throttle first
        float converter = IdleRpm + (Gear == 1 ? 650f : 250f) * throttle;
        Rpm = Math.Clamp(MathF.Max(geared, converter), IdleRpm, MaxRpm);
        Load = Shifting > 0 ? throttle * 0.25f : throttle;
    }

    private void Shift(int by)
    {
        Gear += by;
        Shifting = ShiftSeconds;
    }
}
