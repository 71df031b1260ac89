using System.Numerics;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Drives the vehicle's rigid body from the player's input or, when <see cref="External"/> is set,
/// from that command. The physics world moves the body and stops it at walls; the speed then follows
/// what the body really did, so a blocked bus does not keep pushing. A wall met at a glancing angle
/// turns the vehicle along it, as the scrape would, instead of pinning it there. A kinematic body is frozen.
/// </summary>
public sealed class VehicleDrive : Script
{
    private const float Rad = MathF.PI / 180f;

    /// <summary>Differences below this (m/s) are rounding in far-off positions, not a wall.</summary>
    private const float Slack = 0.02f;

    public DriveTuning Tuning = new();

    /// <summary>When set, replaces the player's input (the autopilot drives through it).</summary>
    public DriveCommand? External;

    /// <summary>Eases the player's keys; the gamepad, the on-screen controls and <see cref="External"/> act directly.</summary>
    public KeyboardRamp Keys = new();

    /// <summary>The scene's on-screen controls; looked up when left empty.</summary>
    [OptionalReference] public DriveControls? Controls;

    /// <summary>The player's driving assists, applied to the player's command (never to <see cref="External"/>).</summary>
    public IDriveAssist? Assist;

    /// <summary>The held actions the player has made toggles.</summary>
    public HeldLatch Toggles { get; } = new();

    private DriveModel? model;
    private Vector3? lastPosition;
    private Vector3 lastHeading;
    private Vector3 lastVelocity;

    private DriveModel Model => model ??= new DriveModel(Tuning);

    /// <summary>m/s along the heading, negative while backing up.</summary>
    public float Speed => Model.Speed;

    /// <summary>Front-wheel angle, degrees, positive to the right.</summary>
    public float SteerAngle => Model.SteerAngle;

    public bool Reversing => Model.Reversing;

    /// <summary>The command used on the last step.</summary>
    public DriveCommand LastCommand { get; private set; } = DriveCommand.Idle;

    protected internal override void PhysicsStep()
    {
        var body = Node.Require<Body>();
        if (body.Kinematic)
        {
            Freeze(body);
            return;
        }

        float dt = GameTime.FixedStep;
        Jolt = MathF.Max(0, Jolt - dt * 4);
        FollowPhysics(dt);
        Controls ??= FindScript<DriveControls>();
        if (External != null) Keys.Release();
        LastCommand = External ?? PlayerCommand();
        float yawRate = Model.Step(LastCommand, dt);

        var heading = Heading();
        float scrape = lastPosition == null ? 0 : WallTurn(lastVelocity, body.Velocity, heading);
        var right = new Vector3(heading.Z, 0, -heading.X);
        // The body turns about its rear axle, so its origin also slides toward the inside of the turn.
        body.Velocity = heading * Model.Speed + right * (yawRate * Rad * Tuning.RearAxleBehind);
        body.YawRate = yawRate + scrape;
        lastPosition = Node.Position;
        lastHeading = heading;
        lastVelocity = body.Velocity;
    }

    /// <summary>
    /// Degrees per second toward the line of a wall that bent the velocity the body was given into a
    /// slide along it; zero when nothing did, or when the wall was met too head-on to glance off.
    /// </summary>
    private float WallTurn(Vector3 given, Vector3 slid, Vector3 heading)
    {
        var g = new Vector2(given.X, given.Z);
        var s = new Vector2(slid.X, slid.Z);
        if (g.LengthSquared() < 0.25f || s.LengthSquared() < 0.01f || MathF.Abs(SignedDegrees(g, s)) < 0.5f) return 0;
        var along = Model.Speed >= 0 ? s : -s;
        float error = SignedDegrees(new Vector2(heading.X, heading.Z), along);
        if (MathF.Abs(error) > Tuning.WallAlignLimit) return 0;
        float most = MathF.Min(Tuning.MaxWallTurn, MathF.Abs(Model.Speed) * Tuning.WallTurnPerSpeed);
        return Math.Clamp(error * Tuning.WallAlignRate, -most, most);
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> on the ground, positive to the right.</summary>
    private static float SignedDegrees(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.Y * to.X - from.X * to.Y, from.X * to.X + from.Y * to.Y) / Rad;

    /// <summary>The player's input with their steering sensitivity; the autopilot's command is never scaled.</summary>
    private DriveCommand PlayerCommand()
    {
        var settings = Engine.Settings;
        var keyboard = Keys.Step(PlayerDriveInput.Keyboard(Engine.Input, settings, Toggles), GameTime.FixedStep);
        var read = PlayerDriveInput.Combine(keyboard, Engine.Input, LiveControls, settings);
        var command = PlayerDriveInput.Sensitised(read, settings.SteeringSensitivity);
        return Assist?.Assist(command, this) ?? command;
    }

    private DriveControls? LiveControls => Controls is { IsLive: true } ? Controls : null;

    protected internal override void Frame()
    {
        if (External == null && !Node.Require<Body>().Kinematic) Toggles.Update(Engine.Input, Engine.Settings, LiveControls);
        else Toggles.Release();
    }

    protected internal override void Deactivated()
    {
        Toggles.Release();
        kerbs = 0;
        lastPosition = null;
        LastCommand = DriveCommand.Idle;
    }

    /// <summary>Stops dead where it stands, wheel centred, as if it had just been put there.</summary>
    public void Halt() => Freeze(Node.Require<Body>());

    private void Freeze(Body body)
    {
        Model.Halt();
        Keys.Release();
        Toggles.Release();
        body.Velocity = Vector3.Zero;
        body.YawRate = 0;
        lastPosition = null;
        LastCommand = DriveCommand.Idle;
    }

    /// <summary>
    /// Takes the speed the body really reached when something held it back; never adds speed. Pushing on
    /// with the wheel turned keeps a creep, so the bus turns along what holds it rather than standing pinned.
    /// </summary>
    private void FollowPhysics(float dt)
    {
        if (lastPosition is not { } last) return;
        float reached = Vector3.Dot(Node.Position - last, lastHeading) / dt;
        float speed = Model.Speed;
        bool steering = MathF.Abs(Model.Steer) >= Tuning.BlockedSteer;
        bool pushing = steering && (Model.Reversing ? LastCommand.Brake : LastCommand.Throttle) > 0.1f;
        float creep = pushing ? MathF.Min(MathF.Abs(speed), Tuning.BlockedCreep) : 0;
        if (speed > 0 && reached < speed - Slack) Model.Speed = MathF.Max(creep, reached);
        else if (speed < 0 && reached > speed + Slack) Model.Speed = MathF.Min(-creep, reached);
    }

    /// <summary>Tag of the pavement's kerb volumes: riding up one costs speed and jolts the bus.</summary>
    public const string KerbTag = "Kerb";

    private int kerbs;

    /// <summary>The last kerb's jolt, 1 as the wheels ride up, fading to 0 in a fraction of a second.</summary>
    public float Jolt { get; private set; }

    protected internal override void TriggerEntered(Node other)
    {
        if (other.Tag != KerbTag) return;
        // only from the road: moving from one strip of pavement onto the next is no kerb
        if (kerbs++ == 0 && !Node.Require<Body>().Kinematic)
        {
            Model.Speed *= Tuning.KerbKeep;
            Jolt = 1;
        }
    }

    protected internal override void TriggerLeft(Node other)
    {
        if (other.Tag == KerbTag && kerbs > 0) kerbs--;
    }

    /// <summary>The forward direction flattened onto the ground.</summary>
    private Vector3 Heading()
    {
        var f = Node.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }
}
