namespace SchoolBus.Platform.Vehicle;

/// <summary>How a vehicle drives. The defaults are a full-size school bus: slow to pull away, firm brakes.</summary>
public sealed record DriveTuning
{
    /// <summary>Front to rear axle, metres.</summary>
    public float Wheelbase { get; init; } = 6f;

    /// <summary>How far the rear axle sits behind the body's origin; the body turns about that axle.</summary>
    public float RearAxleBehind { get; init; } = 1.6f;

    /// <summary>Front-wheel lock at walking pace, degrees.</summary>
    public float MaxSteerDegrees { get; init; } = 35f;

    /// <summary>Sideways pull a full-lock turn may ask for; above walking pace it lowers the lock.</summary>
    public float MaxLateralAcceleration { get; init; } = 4.2f;

    /// <summary>How fast the wheel winds toward the driver's input, in full locks per second.</summary>
    public float SteerRate { get; init; } = 1.6f;

    /// <summary>How fast it unwinds back toward the centre.</summary>
    public float SteerReturnRate { get; init; } = 3.5f;

    /// <summary>About 52 km/h: brisk enough between stops, slow enough to take a town corner.</summary>
    public float TopSpeed { get; init; } = 14.5f;
    public float ReverseTopSpeed { get; init; } = 5f;

    /// <summary>Full-throttle pull at low speed, m/s²; it fades over the last sixth below top speed.</summary>
    public float Acceleration { get; init; } = 2f;
    public float ReverseAcceleration { get; init; } = 1.2f;

    /// <summary>Full-brake deceleration, m/s².</summary>
    public float BrakeDeceleration { get; init; } = 5f;

    /// <summary>Tyres and bearings, m/s², always on while moving.</summary>
    public float RollingDrag { get; init; } = 0.25f;

    /// <summary>Air drag per (m/s)².</summary>
    public float AirDrag { get; init; } = 0.001f;

    /// <summary>Extra slowing with the throttle released, m/s²: enough that letting go before a stop is most of stopping.</summary>
    public float EngineBraking { get; init; } = 0.55f;

    /// <summary>Backing up slower than this, a held throttle selects drive again.</summary>
    public float GearChangeSpeed { get; init; } = 0.3f;

    /// <summary>How fast a wall the vehicle scrapes along turns it parallel: degrees per second per degree between.</summary>
    public float WallAlignRate { get; init; } = 6f;

    /// <summary>Fastest that turn, degrees per second, and per m/s of speed below that.</summary>
    public float MaxWallTurn { get; init; } = 45f;
    public float WallTurnPerSpeed { get; init; } = 8f;

    /// <summary>A wall met more head-on than this, degrees off its line, stops the vehicle without turning it.</summary>
    public float WallAlignLimit { get; init; } = 45f;

    /// <summary>
    /// Speed, m/s, that a vehicle held back by something keeps while the driver pushes on with the wheel
    /// turned, so it turns away along the obstacle instead of standing pinned; the obstacle still stops it.
    /// </summary>
    public float BlockedCreep { get; init; } = 1f;

    /// <summary>The steering, of full lock, from which a held-back vehicle creeps round (see <see cref="BlockedCreep"/>).</summary>
    public float BlockedSteer { get; init; } = 0.3f;

    /// <summary>How much of its speed a vehicle keeps when it rides up a kerb.</summary>
    public float KerbKeep { get; init; } = 0.7f;

    /// <summary>How long the brake is held at a standstill before it selects reverse, so a stop stays a stop.</summary>
    public float ReverseDelay { get; init; } = 0.35f;
}
