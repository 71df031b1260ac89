using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Route;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

public class StuckResetCityTests
{
    private static void PressReset(CityWorld city)
    {
        city.World.Engine.Input.SetKey(InputKey.R, true);
        city.World.Frames(1);
        city.World.Engine.Input.SetKey(InputKey.R, false);
        city.World.Frames(1);
    }

    private static float ToGo(RoadGraph roads, Vector3 at, float yaw, Node goal) =>
        RoadGraph.Length(roads.Route(at, yaw, goal.Position, RouteGoal.YawOf(goal)));

    [Fact]
    public void Standing_on_the_wrong_side_level_with_the_first_stop_the_bus_goes_back_behind_it_never_into_it()
    {
        var city = CityWorld.Open(1);
        var roads = city.Bus.Require<StuckReset>().Roads!;
        var goal = RouteGoal.Current(city.Bus.Require<StuckReset>().Markers)!;
        var stop = CitySpots.StopApartmentsWest.Stop;
        // on the far lane, facing the stop's way, beside its volume
        city.Bus.Position = stop.Ahead(3.5f).Aside(-6f).Position;
        city.Bus.Rotation = Euler.Yaw(stop.Yaw - 5);
        city.World.Seconds(2.5);
        Assert.False(city.Bus.Require<Body>().Kinematic, "the bus stands clear of the stop's volume");

        var level = roads.LaneSpots(city.Bus.Position, RouteGoal.YawOf(city.Bus), LaneReset.Spacing, 0).First();
        Assert.True(LaneReset.Crowded(city.World.Engine.Physics, city.Bus, level), "the place level with the bus is in the stop's volume");
        float before = ToGo(roads, level.Position, level.YawDegrees, goal);

        PressReset(city);
        var now = city.Bus.Position;
        float yaw = RouteGoal.YawOf(city.Bus);
        Assert.True(Vector3.Distance(roads.LanePoint(now, yaw), now with { Y = 0 }) < 0.05f, $"{now} is on a lane");
        Assert.InRange(((yaw - stop.Yaw) % 360 + 540) % 360 - 180, -1, 1);
        // level with the stop's volume the bus was there already: behind it, it has the stop still to drive into
        Assert.True(Vector3.Dot(stop.Position - now, stop.Forward) > 0, $"{now} is behind the stop line");
        Assert.True(ToGo(roads, now, yaw, goal) < before, "and the stop lies ahead, not round the block");

        city.World.Seconds(1);
        Assert.Same(goal, RouteGoal.Current(city.Bus.Require<StuckReset>().Markers));
        Assert.Null(city.Bus.Require<VehicleController>().LastEntered);
        Assert.False(city.Bus.Require<Body>().Kinematic);
        Assert.Empty(city.World.Log.Errors);
    }

    [Fact]
    public void Driven_into_a_building_and_pushing_on_the_bus_is_put_back_on_the_street_and_only_once()
    {
        var city = CityWorld.Open(2);
        var drive = city.Bus.Require<VehicleDrive>();
        var reset = city.Bus.Require<StuckReset>();
        drive.External = new DriveCommand(1, 0, 0.4f);
        city.World.Seconds(10);
        Assert.True(reset.Ready, "pushing against a wall counts as standing still");

        drive.External = null;
        var stuckAt = city.Bus.Position;
        PressReset(city);
        var now = city.Bus.Position;
        Assert.True(Vector3.Distance(stuckAt, now) > 2, "moved");
        Assert.True(Vector3.Distance(reset.Roads!.LanePoint(now, RouteGoal.YawOf(city.Bus)), now with { Y = 0 }) < 0.05f, $"{now} is on a lane");
        Assert.Equal(0f, drive.Speed);
        Assert.False(LaneReset.Crowded(city.World.Engine.Physics, city.Bus, new LaneSpot(now, RouteGoal.YawOf(city.Bus))));

        PressReset(city);
        Assert.Equal(now, city.Bus.Position);
        Assert.Empty(city.World.Log.Errors);
    }
}
