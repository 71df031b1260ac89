namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The revs and load the engine's sound follows: the gearbox's, smoothed over about a tenth of a
/// second so that neither a shift nor a stab of the throttle is a step.
/// </summary>
public sealed class EngineRevs
{
    /// <summary>The smoothing's time constant: quick enough to follow a shift, slow enough not to step.</summary>
    public const float SmoothSeconds = 0.1f;

    public Gearbox Gearbox { get; } = new();
    public float Rpm { get; private set; } = Gearbox.IdleRpm;
    public float Load { get; private set; }

    public void Step(float speed, float throttle, float dt)
    {
        if (dt <= 0) return;
        Gearbox.Step(speed, throttle, dt);
        float k = 1f - MathF.Exp(-dt / SmoothSeconds);
        Rpm += (Gearbox.Rpm - Rpm) * k;
        Load += (Gearbox.Load - Load) * k;
    }
}
