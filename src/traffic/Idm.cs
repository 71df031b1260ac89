namespace SchoolBus.Traffic;

/// <summary>
/// The intelligent driver model: an acceleration from the speed wanted, the gap to what is ahead and
/// how fast that closes, with a safe time headway, a comfortable braking and a standstill distance.
/// </summary>
public readonly record struct Idm(float DesiredSpeed, float Headway = 1.3f, float Acceleration = 2f, float Braking = 2.5f, float MinimumGap = 2.2f)
{
    /// <summary>Hardest braking the model may ask for, m/s².</summary>
    public const float MaxBraking = 9f;

    /// <summary>Acceleration on an open road.</summary>
    public float Free(float speed)
    {
        float r = speed / MathF.Max(DesiredSpeed, 0.1f);
        return Acceleration * (1 - r * r * r * r);
    }

    /// <summary>Acceleration behind something <paramref name="gap"/> metres ahead moving at <paramref name="leaderSpeed"/>.</summary>
    public float Behind(float speed, float gap, float leaderSpeed)
    {
        float closing = speed - leaderSpeed;
        float wanted = MinimumGap + MathF.Max(0, speed * Headway + speed * closing / (2 * MathF.Sqrt(Acceleration * Braking)));
        float ratio = wanted / MathF.Max(gap, 0.05f);
        return MathF.Max(-MaxBraking, Free(speed) - Acceleration * ratio * ratio);
    }
}
