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

    // Three blocks in a row: streets along z = 0 and z = 100 from x = 0 to 300, joined by cross streets
    // at x = 0, 100, 200 and 300, so (100, 0) and (200, 0) are junctions. Every street is two lanes.
    private static RoadGraph Row(float width)
    {
        var g = new RoadGraph();
        var south = new int[4];
        var north = new int[4];
        for (int i = 0; i < 4; i++)
        {
            south[i] = g.AddPoint(new Vector2(i * 100, 0));
            north[i] = g.AddPoint(new Vector2(i * 100, 100));
            g.Connect(south[i], north[i], 3, width: width);
            if (i == 0) continue;
            g.Connect(south[i - 1], south[i], 3, width: width);
            g.Connect(north[i - 1], north[i], 3, width: width);
        }
        return g;
    }

    public static TheoryData<string, float, bool, float, float, float, float> TurnRounds => new()
    {
        // case, street width, turn-round asked, shortest and longest route, farthest east, farthest north
        { "no turn-round: round the block", 12, false, 480, 560, 305, 105 },
        { "narrow street: round at the next junction", 12, true, 110, 150, 205, 6 },
        { "wide street: round on the spot", 30, true, 30, 60, 170, 6 },
    };

    [Theory]
    [MemberData(nameof(TurnRounds))]
    public void A_goal_just_behind_on_the_other_lane_is_reached_by_turning_round_when_that_is_shorter(
        string name, float width, bool turnRound, float shortest, float longest, float east, float north)
    {
        // heading east at x = 150 on the south street; the goal 30 m back on the westbound lane
        var route = Row(width).Route(new Vector3(150, 0, -3), 90, new Vector3(120, 0, 3), -90, turnRound ? new TurnRound(24) : null);

        Assert.InRange(RoadGraph.Length(route), shortest, longest);
        Assert.True(route.Max(p => p.X) <= east, $"{name}: went as far east as {route.Max(p => p.X)}");
        Assert.True(route.Max(p => p.Z) <= north, $"{name}: went as far north as {route.Max(p => p.Z)}");
        if (turnRound) Assert.True(route.Max(p => p.X) > (width >= 24 ? 151 : 195), $"{name}: ran on before turning round");
        Assert.Equal(new Vector3(120, 0, 3), route[^1]);
    }
}
