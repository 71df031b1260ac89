namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Brakes for the driver so that the bus comes to its stop line no faster than a walking pace: the
/// speed is held under the speed from which a gentle deceleration ends there. The driver may still
/// brake harder, never go faster.
/// </summary>
public static class StopAssist
{
    /// <summary>The speed (m/s) the bus may cross the stop line at, and the deceleration it slows by, m/s².</summary>
    public const float Gentle = 1.5f, Deceleration = 2f;

    /// <summary>The fastest the bus may go <paramref name="toStop"/> metres before the stop line.</summary>
    public static float Allowed(float toStop) => MathF.Sqrt(Gentle * Gentle + 2 * Deceleration * MathF.Max(0, toStop));

    public static DriveCommand Apply(DriveCommand player, float speed, float toStop, float brakeDeceleration)
    {
        float allowed = Allowed(toStop);
        if (speed <= 0) return player;
        if (speed > allowed)
        {
            // enough brake to follow the curve, and more the further above it the bus is
            float brake = Deceleration / brakeDeceleration + (speed - allowed) * 0.8f;
            return player with { Throttle = 0, Brake = Math.Clamp(MathF.Max(player.Brake, brake), 0, 1) };
        }
        // close under the curve, the throttle eases off so that it is not crossed
        float room = allowed - speed;
        return room < 0.5f ? player with { Throttle = MathF.Min(player.Throttle, room * 2) } : player;
    }
}
