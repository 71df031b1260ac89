using SchoolBus.Platform.Settings;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class MirrorSetTests
{
    [Theory]
    [InlineData(true, CameraView.Chase, true, false)]
    [InlineData(true, CameraView.Driver, true, true)]
    [InlineData(true, CameraView.Top, false, false)]
    [InlineData(false, CameraView.Driver, false, false)]
    public void The_mirrors_show_by_the_setting_and_the_view_and_the_rear_view_only_from_the_drivers_seat(bool on, CameraView view, bool sides, bool rear)
    {
        var city = CityWorld.Open(1, settings: s =>
        {
            s.Mirrors = on;
            s.CameraView = view;
        });
        city.World.Frames(2);
        Assert.Equal(sides, city.At("RouteCanvas/Mirrors/LeftMirror").ActiveSelf);
        Assert.Equal(sides, city.At("RouteCanvas/Mirrors/RightMirror").ActiveSelf);
        Assert.Equal(rear, city.At("RouteCanvas/Mirrors/RearView").ActiveSelf);
    }

    [Fact]
    public void A_bus_held_at_a_stop_shows_no_mirrors()
    {
        var city = CityWorld.Open(1);
        city.World.Frames(2);
        city.Bus.Require<Body>().Kinematic = true;
        city.World.Frames(1);
        Assert.False(city.At("RouteCanvas/Mirrors/LeftMirror").ActiveSelf);
    }
}
