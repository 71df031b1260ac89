using System.Numerics;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class RouteFollowerTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    public static TheoryData<string, Vector3[], float, float?, float?> Turns => new()
    {
        // name, route (bus tracked at its start), scan, expected distance to the turn, expected degrees
        { "straight road", [P(0, 0), P(0, 50), P(0, 200)], 150, null, null },
        { "right at a junction", [P(0, 0), P(0, 40), P(60, 40)], 150, 40, 90 },
        { "left at a junction", [P(0, 0), P(0, 40), P(-60, 40)], 150, 40, -90 },
        { "a turn past the notice", [P(0, 0), P(0, 90), P(60, 90)], 60, null, null },
        { "a gentle bend is no turn", [P(0, 0), P(0, 40), P(7, 80)], 150, null, null },
        // a rounded corner of short pieces: announced where it starts, and as the whole turn
        { "rounded corner", [P(0, 0), P(0, 30), P(2, 35), P(5, 38), P(10, 40), P(60, 40)], 150, 30, 90 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_next_turn_is_found_where_it_starts_with_how_far_round_it_goes(string name, Vector3[] route, float scan, float? at, float? degrees)
    {
        var follower = new RouteFollower(route);
        follower.Track(route[0]);
        var turn = follower.NextTurn(scan);

        Assert.True(at.HasValue == turn.HasValue, name);
        if (turn is not { } t) return;
        Assert.Equal(at!.Value, t.At, 0.5f);
        Assert.Equal(degrees!.Value, t.Degrees, 1f);
    }

    [Fact]
    public void The_distance_to_a_turn_counts_from_where_the_bus_has_got_to()
    {
        var follower = new RouteFollower([P(0, 0), P(0, 40), P(60, 40)]);
        follower.Track(P(0.5f, 25));

        Assert.Equal(15f, follower.NextTurn(150)!.Value.At, 0.5f);
    }

    [Theory]
    [InlineData(62f, -90f, "turn left in 60 m")]
    [InlineData(33f, 40f, "bear right in 35 m")]
    [InlineData(4f, 90f, "turn right now")]
    [InlineData(0f, 0f, "follow the road")]
    [InlineData(0f, 180f, "turn round now")]
    public void The_hint_says_which_way_and_how_far_in_round_figures(float at, float degrees, string hint) =>
        Assert.Equal(hint, GuideArrow.Hint(at, degrees));

    [Theory]
    [InlineData(51.4f, "52 m")]
    [InlineData(0.2f, "1 m")]
    [InlineData(0f, "0 m")]
    [InlineData(-3f, "0 m")]
    [InlineData(411792400f, "")]
    [InlineData(float.NaN, "")]
    [InlineData(float.PositiveInfinity, "")]
    public void The_guide_shows_a_distance_only_when_it_is_finite_and_sane(float metres, string shown) =>
        Assert.Equal(shown, GuideArrow.DistanceText(metres));

    [Theory]
    // km/h, the least notice of a turn, metres
    [InlineData(0f, 60f)]
    [InlineData(20f, 60f)]
    [InlineData(50f, 100f)]
    public void A_turn_is_announced_at_least_the_braking_distance_ahead_at_the_buses_speed(float kmh, float atLeast)
    {
        float notice = new GuideArrow().NoticeAt(kmh / 3.6f);
        Assert.InRange(notice, atLeast, atLeast + 30);
    }

    [Fact]
    public void A_turn_round_at_a_junction_is_announced_as_turning_round()
    {
        // up the lane, across the junction to the other lane, and back down it
        var follower = new RouteFollower([P(3, 0), P(3, 60), P(-3, 60), P(-3, 0)]);
        follower.Track(P(3, 0));
        var turn = follower.NextTurn(100)!.Value;
        Assert.Equal("turn round in 60 m", GuideArrow.Hint(turn.At, turn.Degrees));
    }
}
