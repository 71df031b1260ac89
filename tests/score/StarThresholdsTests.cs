using SchoolBus.Level;
using SchoolBus.Score;

namespace SchoolBus.Tests.Score;

public class StarThresholdsTests
{
    [Theory]
    [InlineData(1, -400, 1)] // a win is always a star, however it was driven
    [InlineData(1, 299, 1)]
    [InlineData(1, 300, 2)]
    [InlineData(1, 574, 2)]
    [InlineData(1, 575, 3)]
    [InlineData(4, 175, 2)]
    [InlineData(4, 375, 3)]
    public void Stars_come_from_the_level_s_fixed_thresholds(int level, int score, int stars) =>
        Assert.Equal(stars, StarThresholds.Stars(level, score));

    [Fact]
    public void Every_level_has_thresholds_that_rise()
    {
        for (int level = 1; level <= LevelTable.Count; level++)
        {
            var (two, three) = StarThresholds.For(level);
            Assert.True(two > 0 && three > two, $"level {level}: {two}, {three}");
        }
    }
}
