namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Holds a set speed: the throttle is worked for the driver, who may press on to go faster for a
/// while; the brake cancels it, as does setting it again.
/// </summary>
public sealed class CruiseControl
{
    /// <summary>Slower than this (m/s) there is nothing to hold.</summary>
    public const float LeastSpeed = 1.5f;

    /// <summary>A touch of the brake below this is a foot resting on it, not a cancel.</summary>
    private const float BrakeCancels = 0.05f;

    public float? Target { get; private set; }

    public bool IsSet => Target != null;

    /// <summary>Set at the present speed when it is off (and the bus moves forward), off when it is on.</summary>
    public void Toggle(float speed)
    {
        if (Target != null) Target = null;
        else if (speed >= LeastSpeed) Target = speed;
    }

    public void Cancel() => Target = null;

    public DriveCommand Apply(DriveCommand player, float speed)
    {
        if (Target is not { } target) return player;
        if (player.Brake > BrakeCancels || speed < 0)
        {
            Target = null;
            return player;
        }
        float error = target - speed;
        float throttle = Math.Clamp(0.35f + error * 0.6f, 0, 1);
        float brake = error < -1f ? Math.Clamp(-error * 0.2f, 0, 0.5f) : 0;
        return player with { Throttle = MathF.Max(player.Throttle, throttle), Brake = player.Throttle > 0 ? 0 : brake };
    }
}
