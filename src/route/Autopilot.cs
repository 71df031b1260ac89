using System.Globalization;
using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Score;

namespace SchoolBus.Route;

/// <summary>
/// Drives the bus along its level's route by itself, through the same driving command a player's input
/// becomes: along the lanes to the marker that is shown, slowing for bends and for the stop, waiting
/// while the bus is held. It keeps to the rules the score judges: under the limits (slowing before a
/// school zone), pulling away and braking within what the children can stand, stopping short of a
/// red light's line, and indicating before each turn. It only runs when the game was launched to play itself (or <see cref="Always"/>),
/// and says how long the level took once the level manager has completed it.
/// </summary>
public sealed class Autopilot : Script
{
    private const float Deg = 180f / MathF.PI;
    private const float Cruise = 12f, Sideways = 2.6f, Braking = 2.2f, Creep = 3.2f;

    /// <summary>How far behind the bus's origin its rear axle lies; the bus turns about it.</summary>
    private const float RearAxle = 1.6f;

    /// <summary>From the bus's origin to its nose, where route volumes catch it.</summary>
    public float NoseAhead = 5.7f;

    public bool Always;
    public VehicleDrive? Drive;
    public RoadGraph? Roads;
    public List<Node> Markers = new();
    public LevelManage? Manager;
    [OptionalReference] public Indicators? Indicators;

    /// <summary>The city's speed limits, kept to when given.</summary>
    public SpeedZones? Limits { get; set; }

    /// <summary>Firmest pedals it uses: under the score's limits for pulling away and braking.</summary>
    private const float MaxThrottle = 0.85f, MaxBrake = 0.4f;

    /// <summary>How far ahead it looks for a lower limit or a turn to indicate, metres; km/h it keeps under a limit.</summary>
    private const float LimitAhead = 22f, SignalAhead = 40f, UnderLimit = 1f;

    // a turn is judged by the road just beyond the corner: further on it may bend back again
    private const float TurnSettle = 12f;

    /// <summary>The city's traffic, whose lights, vehicles and pedestrians the bus stops for.</summary>
    public ITrafficAhead? Traffic;

    private DriveModel? limits;
    private Node? goal;
    private RouteFollower? follower;
    private float stuckFor, reversingFor, makingRoom;
    private const float MakingRoomLimit = 8f;
    private double startedAt;
    private bool reported;

    protected internal override void Started()
    {
        Enabled = Always || Engine.Launch.Autoplay;
        startedAt = Time.Game;
    }

    protected internal override void PhysicsStep()
    {
        var drive = Need(Drive);
        var roads = Need(Roads);
        limits ??= new DriveModel(drive.Tuning);
        var body = Node.Require<Body>();
        var marker = RouteGoal.Current(Markers);
        if (body.Kinematic || marker == null)
        {
            drive.External = body.Kinematic ? DriveCommand.Idle : new DriveCommand(0, 1, 0);
            follower = null;
            return;
        }

        // a new plan only for a new goal or once the bus has strayed: mid-turn the nearest lane is ambiguous
        if (marker != goal || follower == null || follower.Offset > 5f)
        {
            goal = marker;
            follower = new RouteFollower(RouteGoal.Plan(roads, Node, marker));
        }
        drive.External = reversingFor > 0 ? Reverse() : Steer(drive, follower);
    }

    protected internal override void Frame()
    {
        if (reported || Manager?.everything_panels is not { ActiveInTree: true }) return;
        reported = true;
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "level {0} finished in {1:F1} game seconds",
            Manager.uservalue, Time.Game - startedAt));
    }

    private DriveCommand Steer(VehicleDrive drive, RouteFollower route)
    {
        var rear = Node.Position - Flat(Node.Forward) * RearAxle;
        route.Track(Node.Position);
        float speed = drive.Speed;

        float lookahead = Math.Clamp(4.5f + speed * 0.7f, 5.5f, 14f);
        var target = route.Ahead(lookahead);
        var to = target - rear;
        to.Y = 0;
        var heading = Flat(Node.Forward);
        var right = new Vector3(heading.Z, 0, -heading.X);
        float distance = MathF.Max(0.1f, to.Length());
        float sinAlpha = Vector3.Dot(to / distance, right);
        float wheel = MathF.Atan(2 * drive.Tuning.Wheelbase * sinAlpha / distance) * Deg;
        float steer = Math.Clamp(wheel / limits!.MaxSteerAt(speed), -1, 1);

        float toStop = route.Remaining - NoseAhead;
        float wanted = MathF.Min(route.SpeedForBends(speed * speed / (2 * Braking) + 15, Sideways, Braking, Cruise),
            MathF.Max(Creep, MathF.Sqrt(2 * Braking * MathF.Max(0, toStop))));
        if (Traffic != null)
        {
            // keeps the rules of the road: the creep that eases onto a stop is not for a red light or a queue
            float clear = Traffic.ClearAhead(route, NoseAhead, speed);
            // as fast as still lets it stop behind what is ahead, keeping a second's gap to a vehicle that moves
            float lead = Traffic.AheadSpeed, room = clear - 0.5f - lead;
            if (clear < float.PositiveInfinity) wanted = MathF.Min(wanted, room <= 0 ? MathF.Min(lead, MathF.Max(0, clear)) : MathF.Sqrt(lead * lead + 2 * Braking * room));
            // a car held up by the bus across its way: back off and let it by
            if (Traffic.WaitsForBus && speed < 0.3f)
            {
                reversingFor = 1.5f;
                makingRoom = MakingRoomLimit;
            }
        }

        if (Limits != null)
        {
            var ahead = route.Ahead(LimitAhead);
            float limit = MathF.Min(Limits.LimitAt(new Vector2(Node.Position.X, Node.Position.Z)), Limits.LimitAt(new Vector2(ahead.X, ahead.Z)));
            wanted = MathF.Min(wanted, (limit - UnderLimit) / 3.6f);
        }
        Signal(route);

        WatchForStuck(speed, wanted);
        float error = wanted - speed;
        if (error > 0.3f) return new DriveCommand(Math.Clamp(0.25f + error * 0.4f, 0, MaxThrottle), 0, steer);
        if (error < -0.6f && speed > 0.5f) return new DriveCommand(0, Math.Clamp(-error * 0.35f, 0.1f, MaxBrake), steer);
        return new DriveCommand(0, 0, steer);
    }

    /// <summary>Indicates the way of the next real turn once it is near; the indicator cancels itself after it.</summary>
    private void Signal(RouteFollower route)
    {
        if (Indicators == null || route.NextTurn(SignalAhead, 45f, TurnSettle) is not { } turn || turn.At > SignalAhead || MathF.Abs(turn.Degrees) < 60f) return;
        Indicators.Set(turn.Degrees > 0 ? Indicator.Right : Indicator.Left);
    }

    /// <summary>Backs off a little when the bus has been pushing against something without moving.</summary>
    private void WatchForStuck(float speed, float wanted)
    {
        stuckFor = speed < 0.3f && wanted > 1 ? stuckFor + GameTime.FixedStep : 0;
        if (stuckFor < 2.5f) return;
        stuckFor = 0;
        reversingFor = 1.8f;
    }

    private DriveCommand Reverse()
    {
        // backing off for a car the bus stands in the way of goes on until that car can go
        makingRoom -= GameTime.FixedStep;
        if (makingRoom > 0 && Traffic != null && Traffic.HeldUpInFront()) reversingFor = MathF.Max(reversingFor, GameTime.FixedStep * 2);
        reversingFor -= GameTime.FixedStep;
        if (reversingFor <= 0) follower = null;
        return new DriveCommand(0, 1, 0);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }
}
