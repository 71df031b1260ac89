using System.Numerics;
using SchoolBus.Scenes.Classic;

namespace SchoolBus.Tests.Scenes.Classic;

public class ClassicRouteTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_level_number_has_a_goal_a_short_drive_away(int levelNo)
    {
        var (start, goal) = ClassicRoute.For(levelNo);
        float distance = Vector3.Distance(start.Position, goal.Stop.Position);
        Assert.InRange(distance, ClassicRoute.Nearest, ClassicRoute.Farthest);
    }

    [Fact]
    public void Levels_nine_and_ten_are_not_repeats()
    {
        Assert.NotEqual(ClassicRoute.For(1).Goal, ClassicRoute.For(9).Goal);
        Assert.NotEqual(ClassicRoute.For(2).Goal, ClassicRoute.For(10).Goal);
    }
}
