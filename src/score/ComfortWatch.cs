namespace SchoolBus.Score;

/// <summary>
/// Judges the ride from the bus's own motion: its acceleration along the heading and across it, smoothed
/// over a fraction of a second so a single rough step is not a manoeuvre, against the limits a school-bus
/// driver keeps to. A manoeuvre counts once however long it lasts, and after it each kind rests for a
/// cool-down, so easing off for a moment in the middle of one does not make it two.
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
    /// <summary>Back under this share of its limit, a manoeuvre has ended.</summary>
    public const float Ended = 0.8f;

    private readonly Fault braking = new(BrakingLimit, ScoreRule.HarshBraking);
    private readonly Fault pulling = new(AccelerationLimit, ScoreRule.HarshAcceleration);
    private readonly Fault cornering = new(CorneringLimit, ScoreRule.FastCornering);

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
        // at most one a step, the first in the row
        return braking.Step(-along, dt) ?? pulling.Step(along, dt) ?? cornering.Step(across, dt);
    }

    /// <summary>Forgets the motion so far: after a knock or a reset the jump in speed is not the driver's.</summary>
    public void Settle()
    {
        along = 0;
        across = 0;
    }

    private sealed class Fault(float limit, ScoreRule rule)
    {
        private bool during;
        private float rest;

        public ScoreRule? Step(float value, float dt)
        {
            if (during)
            {
                if (value < limit * Ended) during = false;
                return null;
            }
            rest = MathF.Max(0, rest - dt);
            if (value <= limit) return null;
            during = true;
            bool counts = rest <= 0;
            rest = CoolDown;
            return counts ? rule : null;
        }
    }
}
