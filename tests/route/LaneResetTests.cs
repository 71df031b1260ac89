using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class LaneResetTests
{
    private const float BusLength = 11f, CubeLength = 11.4f;

    // A 100 m square of two-way streets with 3 m lanes, corners at (0,0), (100,0), (100,100), (0,100).
    // The bus has nosed off the south street towards the north, 6 m from its centre line; the point it
    // makes for stands on the eastbound lane at x = 80.
    private sealed class Street
    {
        public readonly RoadGraph Roads = new();
        public readonly TestWorld World;
        public Node Bus = null!, Goal = null!;

        public Street(Action<Scene>? furnish = null)
        {
            int sw = Roads.AddPoint(new Vector2(0, 0)), se = Roads.AddPoint(new Vector2(100, 0));
            int ne = Roads.AddPoint(new Vector2(100, 100)), nw = Roads.AddPoint(new Vector2(0, 100));
            Roads.Connect(sw, se, 3);
            Roads.Connect(se, ne, 3);
            Roads.Connect(ne, nw, 3);
            Roads.Connect(nw, sw, 3);
            World = new TestWorld(s =>
            {
                Bus = s.AddRoot("Bus");
                Bus.LocalPosition = new Vector3(40, 0, 6);
                Bus.LocalRotation = Euler.Yaw(10);
                Bus.Add(new Body());
                Bus.Add(new BoxShape { Center = new Vector3(0, 1.65f, 0), Size = new Vector3(2.5f, 2.7f, BusLength) });
                Bus.AddChild("Bus_Cube").Add(new BoxShape { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(2.8f, 3f, CubeLength) });
                Goal = s.AddRoot("Marker");
                Goal.LocalPosition = new Vector3(80, 0, -3);
                Goal.LocalRotation = Euler.Yaw(90);
                furnish?.Invoke(s);
            });
        }

        public LaneSpot? Find() => LaneReset.Find(World.Engine.Physics, Roads, Bus, Goal);

        public float ToGo(Vector3 at, float yaw) => RoadGraph.Length(Roads.Route(at, yaw, Goal.Position, 90));
    }

    /// <summary>A box across a lane from x = <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Box(Scene s, string what, bool trigger, float from, float to, float laneZ = -3, bool asleep = false)
    {
        var node = s.AddRoot(what);
        node.LocalPosition = new Vector3((from + to) / 2, 0, laneZ);
        node.Add(new BoxShape { IsTrigger = trigger, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(to - from, 3, 4) });
        if (asleep) node.Hide();
    }

    [Theory]
    // facing mostly north but a little east: the eastbound lane, level with the bus
    [InlineData(10f, 40f, -3f, 90f)]
    // a little west of north: the westbound lane on the far side of the centre line
    [InlineData(-10f, 40f, 3f, -90f)]
    // backed in against the kerb facing west
    [InlineData(-95f, 40f, 3f, -90f)]
    public void A_clear_street_takes_the_bus_to_the_lane_level_with_it_facing_the_way_nearest_its_heading(float yaw, float x, float z, float laneYaw)
    {
        var street = new Street();
        street.Bus.LocalRotation = Euler.Yaw(yaw);
        var spot = street.Find();
        Assert.NotNull(spot);
        Assert.Equal(new Vector3(x, 0, z), spot.Value.Position);
        Assert.Equal(laneYaw, spot.Value.YawDegrees, 3);
    }

    [Theory]
    [InlineData("a stop's volume", true, false)]
    [InlineData("a volume not yet woken", true, true)]
    [InlineData("a parked lorry", false, false)]
    public void A_blocked_lane_gives_the_nearest_clear_place_behind_never_one_ahead_nearer_the_goal(string what, bool trigger, bool asleep)
    {
        // from x = 30 to 44: spots lie every 3 m from x = 40 and the bus's volume reaches 5.7 m each
        // way, so x = 52 ahead comes clear before x = 22 behind
        var street = new Street(s => Box(s, what, trigger, 30, 44, asleep: asleep));
        var spot = street.Find();
        Assert.NotNull(spot);
        var p = spot.Value.Position;
        Assert.Equal(-3f, p.Z, 3);
        Assert.Equal(22f, p.X, 3);
        Assert.True(street.ToGo(p, 90) >= street.ToGo(new Vector3(40, 0, -3), 90));
        Assert.False(LaneReset.Crowded(street.World.Engine.Physics, street.Bus, spot.Value));
    }

    [Fact]
    public void Behind_and_ahead_are_taken_along_the_lane_the_bus_is_put_on()
    {
        // backed in facing west: the westbound lane, whose goal lies 30 m on at x = 10, with a stop's
        // volume across that lane from x = 36 to 50, so x = 28 on the way comes clear before x = 58
        var street = new Street(s => Box(s, "a stop's volume", true, 36, 50, laneZ: 3));
        street.Bus.LocalRotation = Euler.Yaw(-95);
        street.Goal.LocalPosition = new Vector3(10, 0, 3);
        street.Goal.LocalRotation = Euler.Yaw(-90);
        var spot = street.Find();
        Assert.NotNull(spot);
        Assert.Equal(new Vector3(58, 0, 3), spot.Value.Position);
        Assert.Equal(-90f, spot.Value.YawDegrees, 3);
    }

    [Fact]
    public void No_place_at_all_when_every_spot_within_reach_is_walled_in()
    {
        var street = new Street(s =>
        {
            var wall = s.AddRoot("Roadworks");
            wall.LocalPosition = new Vector3(50, 0, 50);
            wall.Add(new BoxShape { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(140, 3, 140) });
        });
        Assert.Null(street.Find());
    }

    // ---- the key on the bus ------------------------------------------------------------------

    private static (Street Street, StuckReset Reset, VehicleDrive Drive) Rig()
    {
        StuckReset? reset = null;
        VehicleDrive? drive = null;
        var street = new Street(s =>
        {
            var bus = s.FindPath("Bus")!;
            drive = bus.Add(new VehicleDrive());
            reset = bus.Add(new StuckReset { Drive = drive });
        });
        reset!.Roads = street.Roads;
        reset.Markers.Add(street.Goal);
        return (street, reset, drive!);
    }

    [Theory]
    [InlineData("stood still for two seconds", 2.1, false, false, 1f, true)]
    [InlineData("not yet two seconds", 1.8, false, false, 1f, false)]
    [InlineData("held by the route", 3, true, false, 1f, false)]
    [InlineData("paused", 3, false, false, 0f, false)]
    [InlineData("rolling", 3, false, true, 1f, false)]
    public void The_reset_key_acts_only_once_the_bus_has_stood_still_for_two_seconds_unheld_and_unpaused(
        string when, double seconds, bool held, bool rolling, float timeScale, bool moves)
    {
        var (street, reset, drive) = Rig();
        var world = street.World;
        street.Bus.Require<Body>().Kinematic = held;
        // creeping on at a little over walking pace the bus never counts as still
        if (rolling) drive.External = new DriveCommand(0.3f, 0, 0);
        world.Seconds(seconds);
        var before = street.Bus.Position;
        world.Engine.Time.Scale = timeScale;

        world.Engine.Input.SetKey(InputKey.R, true);
        world.Frames(1);
        world.Engine.Input.SetKey(InputKey.R, false);

        if (moves)
        {
            Assert.Equal(new Vector3(40, 0, -3), street.Bus.Position);
            Assert.Equal(90f, RouteGoal.YawOf(street.Bus), 2);
            Assert.Equal(0f, drive.Speed);
            Assert.False(reset.Ready, "standing still starts again from its new place");
        }
        else
        {
            Assert.True(Vector3.Distance(new Vector3(40, 0, -3), street.Bus.Position) > 5, when);
            if (!rolling) Assert.Equal(before, street.Bus.Position);
            else Assert.True(drive.Speed > StuckReset.StillSpeed, $"rolling at only {drive.Speed} m/s");
        }
        Assert.Empty(world.Log.Errors);
    }
}
