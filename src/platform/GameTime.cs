namespace SchoolBus.Platform;

/// <summary>
/// Game time (scaled, stops at scale 0) and real time (unscaled) side by side. Hosts advance it;
/// scripts only read it. Times are doubles so long sessions keep their precision.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game seconds per physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most physics steps a single frame may run, so one slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 8;

    private float scale = 1f;

    /// <summary>0 freezes physics, delayed calls, game-time waits and game-time animation.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// The player's game speed, 0.5 to 1: game time runs this much slower than real time on top of the
    /// scale, while each physics step stays the same length. Scripts keep reading and setting the scale.
    /// </summary>
    public float Pace
    {
        get => pace;
        set => pace = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    private float pace = 1f;

    /// <summary>Game seconds this frame (real step times the scale and the pace).</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds this frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double Game { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double Real { get; private set; }

    public long FrameCount { get; private set; }

    internal double PhysicsBacklog;

    /// <summary>How far this frame has got into the next physics step, 0 to 1 (the backlog over the step).</summary>
    public float StepFraction => (float)Math.Clamp(PhysicsBacklog / FixedStep, 0, 1);

    /// <summary>The clocks as they stand, for a recorded run to start its playback from the same place.</summary>
    public TimeMark Mark() => new(Real, Game, PhysicsBacklog, FrameCount, scale);

    /// <summary>Sets the clocks back to a <see cref="Mark"/>; for a playback engine before it loads the run's scene.</summary>
    public void Restore(TimeMark mark)
    {
        Real = mark.Real;
        Game = mark.Game;
        PhysicsBacklog = mark.Backlog;
        FrameCount = mark.Frame;
        Scale = mark.Scale;
    }

    internal void Advance(float realSeconds)
    {
        RealDelta = realSeconds;
        Delta = realSeconds * scale * pace;
        Real += realSeconds;
        Game += Delta;
        PhysicsBacklog += Delta;
        FrameCount++;
    }

    /// <summary>How many physics steps this frame owes; any backlog past the cap is dropped.</summary>
    internal int TakePhysicsSteps()
    {
        int steps = 0;
        while (PhysicsBacklog >= FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            PhysicsBacklog -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && PhysicsBacklog > FixedStep) PhysicsBacklog = 0;
        return steps;
    }
}

/// <summary>The clocks at one moment: real and game seconds, the part-step carried over, the frame and the scale.</summary>
public readonly record struct TimeMark(double Real, double Game, double Backlog, long Frame, float Scale);
