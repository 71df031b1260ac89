using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Route;

/// <summary>
/// On the bus: the reset key puts a bus that has stood nearly still for a while back on a nearby lane,
/// facing along it (see <see cref="LaneReset"/>). Not while the route holds the bus, not while the game
/// is paused, and not while it is moving, so it is a way out of a corner, never a shortcut.
/// </summary>
public sealed class StuckReset : Script
{
    /// <summary>Slower than this, m/s, the bus counts as standing still.</summary>
    public const float StillSpeed = 0.5f;

    /// <summary>How long it must have stood still, game seconds.</summary>
    public const float StillFor = 2f;

    public VehicleDrive? Drive;
    public RoadGraph? Roads;
    public List<Node> Markers = new();

    /// <summary>Cut straight to the bus's new place.</summary>
    public ChaseCamera? Camera;

    private float still;
    private Vector3? last;

    /// <summary>Whether a reset would be allowed now.</summary>
    public bool Ready => still >= StillFor && Time.Scale > 0 && !Node.Require<Body>().Kinematic;

    protected internal override void PhysicsStep()
    {
        var at = Node.Position;
        bool slow = last is { } before && Vector3.Distance(before, at) < StillSpeed * GameTime.FixedStep;
        still = slow && !Node.Require<Body>().Kinematic ? still + GameTime.FixedStep : 0;
        last = at;
    }

    protected internal override void Deactivated()
    {
        still = 0;
        last = null;
    }

    protected internal override void Frame()
    {
        if (Engine.Settings.Keys.WasPressed(Engine.Input, DriveAction.Reset)) TryReset();
    }

    /// <summary>Puts the bus back on a lane if it may be; says whether it was.</summary>
    public bool TryReset()
    {
        if (!Ready) return false;
        var roads = Need(Roads);
        var drive = Need(Drive);
        if (LaneReset.Find(Engine.Physics, roads, Node, RouteGoal.Current(Markers)) is not { } spot) return false;

        Node.Position = new Vector3(spot.Position.X, Node.Position.Y, spot.Position.Z);
        Node.Rotation = Euler.Yaw(spot.YawDegrees);
        drive.Halt();
        still = 0;
        last = null;
        Camera?.Snap();
        return true;
    }
}
