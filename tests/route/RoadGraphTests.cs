using System.Numerics;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class RoadGraphTests
{
    // A 100 m square of two-way streets, corners at (0,0), (100,0), (100,100), (0,100), and a dead end
    // going east from (100,50).
    private static RoadGraph Square()
    {
        var g = new RoadGraph();
        int sw = g.AddPoint(new Vector2(0, 0)), se = g.AddPoint(new Vector2(100, 0));
        int ne = g.AddPoint(new Vector2(100, 100)), nw = g.AddPoint(new Vector2(0, 100));
        int mid = g.AddPoint(new Vector2(100, 50)), end = g.AddPoint(new Vector2(140, 50));
        g.Connect(sw, se, 3);
        g.Connect(se, mid, 3);
        g.Connect(mid, ne, 3);
        g.Connect(ne, nw, 3);
        g.Connect(nw, sw, 3);
        g.Connect(mid, end, 0);
        return g;
    }

    [Theory]
    // heading +X on the south street: the lane lies 3 m to the right, at z = -3
    [InlineData(40, 0, 90, -3)]
    // heading -X on the same street: z = +3
    [InlineData(40, 0, -90, 3)]
    public void Lanes_keep_to_the_right_of_the_way_of_travel(float x, float z, float yaw, float laneZ)
    {
        var lane = Square().LanePoint(new Vector3(x, 0, z), yaw);
        Assert.Equal(laneZ, lane.Z, 3);
        Assert.Equal(x, lane.X, 3);
    }

    [Fact]
    public void A_goal_behind_the_bus_is_reached_round_the_block_not_by_turning_back()
    {
        // on the south street heading east, goal 30 m behind in the same lane
        var route = Square().Route(new Vector3(60, 0, -3), 90, new Vector3(30, 0, -3), 90);
        Assert.Contains(route, p => p.Z > 90);
        for (int i = 2; i < route.Count; i++)
        {
            var a = Vector3.Normalize(route[i - 1] - route[i - 2]);
            var b = Vector3.Normalize(route[i] - route[i - 1]);
            Assert.True(Vector3.Dot(a, b) > 0.3f, $"sharp turn at point {i}: {route[i - 1]}");
        }
        Assert.Equal(new Vector3(30, 0, -3), route[^1]);
    }

    [Fact]
    public void A_goal_ahead_on_the_same_lane_is_a_straight_run()
    {
        var route = Square().Route(new Vector3(10, 0, -3), 90, new Vector3(70, 0, -3), 90);
        Assert.Equal(60, RoadGraph.Length(route), 1);
    }

    [Fact]
    public void A_dead_end_is_driven_at_its_centre_and_corners_are_rounded()
    {
        // northbound on the east street (its lane at x = 103), then right into the dead end
        var route = Square().Route(new Vector3(103, 0, 10), 0, new Vector3(130, 0, 50), 90);
        Assert.Equal(new Vector3(130, 0, 50), route[^1]);
        // the turn is an arc, not a right angle: some points lie off both straights
        Assert.Contains(route, p => p.X > 103.5f && p.X < 112 && p.Z > 41 && p.Z < 49.5f);
        Assert.True(RoadGraph.Length(route) < 40 + 33 + 5);
    }

    [Fact]
    public void A_route_that_turns_round_at_a_dead_end_stays_on_the_map()
    {
        // into the dead end's single lane, heading east, with the goal back on the east street: the
        // route must go to the end and come back along the same centre line
        var route = Square().Route(new Vector3(120, 0, 50), 90, new Vector3(103, 0, 80), 0);
        Assert.All(route, p => Assert.True(float.IsFinite(p.X) && p.X > -10 && p.X < 150 && p.Z > -10 && p.Z < 110, $"point {p} is off the map"));
        Assert.Contains(route, p => p.X > 139);
        Assert.True(RoadGraph.Length(route) < 20 + 40 + 30 + 20);
    }
}
