using SchoolBus.Route;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Route;

public class CabGaugesTests
{
    [Theory]
    [InlineData(0f, -120f)]
    [InlineData(30f / 3.6f, 0f)]
    [InlineData(60f / 3.6f, 120f)]
    [InlineData(90f / 3.6f, 120f)]
    [InlineData(-5f / 3.6f, -100f)]
    public void The_speedometer_sweeps_its_dial_with_the_speed_either_way_and_stops_at_the_top(float speed, float degrees) =>
        Assert.Equal(degrees, CabGauges.SpeedAngle(speed), 2);

    [Theory]
    [InlineData(0f, -60f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 60f)]
    [InlineData(float.NaN, -60f)]
    public void The_fuel_gauge_reads_the_tank(float fill, float degrees) => Assert.Equal(degrees, CabGauges.FuelAngle(fill), 2);

    [Fact]
    public void In_the_city_the_wheel_turns_with_the_steering_and_the_lever_is_thrown_while_the_door_is_open()
    {
        var city = CityWorld.Open(1);
        city.World.Frames(2);
        var wheel = city.At("World/Bus/Cab/SteeringWheel");
        var lever = city.At("World/Bus/Cab/DoorLever");
        var (restWheel, restLever) = (wheel.LocalRotation, lever.LocalRotation);

        city.World.Engine.Input.SetKey(SchoolBus.Platform.InputKey.D, true);
        city.World.Seconds(1);
        Assert.NotEqual(restWheel, wheel.LocalRotation);

        city.Bus.Find("Door")!.Require<AnimationPlayer>().Play("DoorAnim");
        city.World.Seconds(1);
        Assert.NotEqual(restLever, lever.LocalRotation);
    }
}
