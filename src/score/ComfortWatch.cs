namespace SchoolBus.Score;

/// <summary>
/// Judges the ride from the bus's own motion: its acceleration along the heading and across it, smoothed
/// over a fraction of a second so a single rough step is not a manoeuvre, against the limits a school-bus
/// driver keeps to. After a fault each kind rests for a cool-down, so one manoeuvre counts once.
/// </summary>
public sealed class ComfortWatch
{
    /// <summary>m/s²: about 0.3 g of braking, 0.16 g of pulling away, 0.3 g sideways.</summary>
    public const float BrakingLimit = 3f, AccelerationLimit = 1.6f, CorneringLimit = 3f;

    /// <summary>Seconds a kind of fault rests after it counted.</summary>
    public const float CoolDown = 2.5f;

    /// <summary>Seconds over which the readings are smoothed.</summary>
    public const float Smoothing = 0.25f;

    private float along, across;
    private float brakeRest, pullRest, cornerRest;

    public float Along => along;
    public float Across => across;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds with the raw accelerations (forward positive, sideways
    /// either way); gives the fault it ends in, if any.
    /// </summary>
    public ScoreRule? Step(float longitudinal, float lateral, float dt)
    {
        float k = Math.Clamp(dt / Smoothing, 0, 1);
        along += (longitudinal - along) * k;
        across += (MathF.Abs(lateral) - across) * k;
        brakeRest = MathF.Max(0, brakeRest - dt);
        pullRest = MathF.Max(0, pullRest - dt);
        cornerRest = MathF.Max(0, cornerRest - dt);

        if (-along > BrakingLimit && brakeRest <= 0)
        {
            brakeRest = CoolDown;
            return ScoreRule.HarshBraking;
        }
        if (along > AccelerationLimit && pullRest <= 0)
        {
            pullRest = CoolDown;
            return ScoreRule.HarshAcceleration;
        }
        if (across > CorneringLimit && cornerRest <= 0)
        {
            cornerRest = CoolDown;
            return ScoreRule.FastCornering;
        }
        return null;
    }

    /// <summary>Forgets the motion so far: after a knock or a reset the jump in speed is not the driver's.</summary>
    public void Settle()
    {
        along = 0;
        across = 0;
    }
}
