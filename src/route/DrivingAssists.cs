using System.Globalization;
using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Route;

/// <summary>
/// The player's driving assists, each on only when the player's settings say so: cruise control on
/// its key, braking to a gentle stop at the route point being made for, and a nudge of the steering
/// back to the middle of the lane while the player is not steering. The autopilot is never assisted.
/// </summary>
public sealed class DrivingAssists : Script, IDriveAssist
{
    /// <summary>From the bus's origin to its nose, which the route volumes catch.</summary>
    public float NoseAhead = 5.7f;

    /// <summary>Metres ahead of the bus the lane assist aims at, and how far off the lane it still helps.</summary>
    public float LaneLookahead = 12f, LaneReach = 2.5f;

    /// <summary>The share of the correction the lane assist gives; it never turns the wheel past a third, so the player keeps it.</summary>
    public float LaneStrength = 1f;

    public RoadGraph? Roads;
    public List<Node> Markers = new();

    /// <summary>Says the cruise speed while it is set.</summary>
    public Label? Readout;

    private readonly CruiseControl cruise = new();
    private DriveModel? limits;
    private Node? goal;
    private RouteFollower? follower;
    private int shownKmh = -1;

    public CruiseControl Cruise => cruise;

    protected internal override void Started()
    {
        var drive = Node.Require<VehicleDrive>();
        drive.Assist = this;
    }

    protected internal override void Frame()
    {
        var settings = Engine.Settings;
        var drive = Node.Require<VehicleDrive>();
        if (!settings.CruiseControl || drive.External != null || Node.Require<Body>().Kinematic) cruise.Cancel();
        else if (settings.Keys.WasPressed(Engine.Input, DriveAction.Cruise)) cruise.Toggle(drive.Speed);
        ShowCruise();
    }

    public DriveCommand Assist(DriveCommand player, VehicleDrive drive)
    {
        var settings = Engine.Settings;
        var command = player;
        if (settings.CruiseControl) command = cruise.Apply(command, drive.Speed);
        if (settings.LaneAssist) command = KeepLane(command, drive);
        if (settings.AssistedBraking && ToStop() is { } toStop)
            command = StopAssist.Apply(command, drive.Speed, toStop, drive.Tuning.BrakeDeceleration);
        return command;
    }

    /// <summary>Metres from the bus's nose to the stop line of the route point shown, along the roads; null when there is none.</summary>
    public float? ToStop()
    {
        var marker = RouteGoal.Current(Markers);
        if (marker == null || Roads == null)
        {
            follower = null;
            return null;
        }
        // a new plan for a new goal or once the bus has left the planned way
        if (marker != goal || follower == null || follower.Offset > 5f)
        {
            goal = marker;
            follower = new RouteFollower(RouteGoal.Plan(Roads, Node, marker));
        }
        follower.Track(Node.Position);
        return follower.Remaining - NoseAhead;
    }

    private DriveCommand KeepLane(DriveCommand command, VehicleDrive drive)
    {
        if (Roads == null || MathF.Abs(command.Steer) > 0.15f || drive.Speed < 3f) return command;
        var heading = Flat(Node.Forward);
        var aim = Node.Position + heading * LaneLookahead;
        var lane = Roads.LanePoint(aim, RouteGoal.YawOf(Node));
        var off = lane - aim;
        off.Y = 0;
        if (off.Length() > LaneReach) return command;
        // the way the lane runs there must be about the bus's own, or this is a junction to be left alone
        var further = Roads.LanePoint(aim + heading * 4f, RouteGoal.YawOf(Node));
        var along = Flat(further - lane);
        if (Vector3.Dot(along, heading) < 0.9f) return command;
        var to = lane - (Node.Position - heading * drive.Tuning.RearAxleBehind);
        to.Y = 0;
        var right = new Vector3(heading.Z, 0, -heading.X);
        float distance = MathF.Max(0.1f, to.Length());
        float wheel = MathF.Atan(2 * drive.Tuning.Wheelbase * Vector3.Dot(to / distance, right) / distance) * 180f / MathF.PI;
        limits ??= new DriveModel(drive.Tuning);
        float steer = Math.Clamp(wheel / limits.MaxSteerAt(drive.Speed) * LaneStrength, -0.3f, 0.3f);
        return command with { Steer = Math.Clamp(command.Steer + steer, -1, 1) };
    }

    private void ShowCruise()
    {
        if (Readout == null) return;
        int kmh = cruise.Target is { } t ? SchoolBus.Level.SpeedDial.KilometresPerHour(t) : 0;
        if (kmh == shownKmh) return;
        shownKmh = kmh;
        if (kmh == 0) Readout.Set("");
        else Readout.Set("CRUISE {0}", kmh);
        Readout.Node.Parent!.Active = kmh != 0;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }
}
