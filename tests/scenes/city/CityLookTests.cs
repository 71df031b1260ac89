using SchoolBus.Platform;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>The light a level is played in, and what casts shadows in it.</summary>
public class CityLookTests
{
    [Theory]
    [InlineData(1, TimeOfDay.Hour.Morning)]
    [InlineData(4, TimeOfDay.Hour.Midday)]
    [InlineData(6, TimeOfDay.Hour.Afternoon)]
    [InlineData(7, TimeOfDay.Hour.Dusk)]
    [InlineData(8, TimeOfDay.Hour.Dusk)]
    public void Each_level_is_played_at_its_own_hour_every_time_with_the_lamps_lit_only_at_dusk(int level, TimeOfDay.Hour hour)
    {
        Assert.Equal(hour, TimeOfDay.Of(level));
        var city = CityWorld.Open(level);
        var air = Assert.Single(city.Scene.AllParts<Atmosphere>());
        Assert.Equal(hour == TimeOfDay.Hour.Dusk, air.Dusk > 0);
        Assert.Equal(TimeOfDay.For(level).SunDirection, air.SunDirection);
        // the camera clears to the sky's horizon, so the fog and the sky meet without a seam
        Assert.Equal(air.Horizon, city.Chase.Node.Require<ViewCamera>().Background);
    }

    [Fact]
    public void The_bus_and_the_waiting_children_cast_shadows()
    {
        var city = CityWorld.Open(1);
        Assert.NotNull(city.Bus.Get<ShadowCaster>());
        var casters = city.Scene.AllParts<ShadowCaster>().ToList();
        Assert.Contains(casters, c => c.Node.Get<Animator>() != null);
        Assert.All(casters, c => Assert.True(c.Footprint.X >= 0 && c.Footprint.Y >= 0));
    }
}
