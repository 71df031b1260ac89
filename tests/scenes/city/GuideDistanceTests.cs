using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

public class GuideDistanceTests
{
    [Theory]
    // how far the bus's nose stands short of the stop line, what the guide reads, whether the stop has caught the bus
    [InlineData(12.3f, "13 m", false)]
    [InlineData(0.4f, "1 m", false)]
    [InlineData(0.05f, "1 m", false)]
    [InlineData(-0.1f, null, true)]
    public void The_guide_reads_the_distance_to_where_the_stops_volume_begins_so_0_m_is_only_read_there(float short_, string? reads, bool caught)
    {
        var city = CityWorld.Open(1);
        city.World.Seconds(0.5);
        var stop = CitySpots.StopApartmentsWest.Stop;
        // the foremost of the bus's boxes: the trigger cube round its body
        float nose = BusRigNose(city.Bus);
        city.Bus.Position = stop.Ahead(-(nose + short_)).Position;
        city.Bus.Rotation = Euler.Yaw(stop.Yaw);
        city.Bus.Require<VehicleDrive>().Halt();
        city.World.Seconds(0.6);

        Assert.Equal(caught, city.Bus.Require<Body>().Kinematic);
        if (reads == null) return;
        Assert.Equal(reads, city.At("RouteCanvas/GuidePanel/GuideDistance").Require<Label>().Shown());
    }

    [Fact]
    public void Past_the_stop_on_the_wrong_lane_the_guide_says_to_turn_round_rather_than_go_round_the_block()
    {
        var city = CityWorld.Open(1);
        city.World.Seconds(0.5);
        // level 1's stop faces east at x = -150, 50 m short of the junction with the ring road; the bus
        // has gone past it and is heading back west on the far lane
        var stop = CitySpots.StopApartmentsWest.Stop;
        city.Bus.Position = stop.Ahead(5).Aside(-6).Position;
        city.Bus.Rotation = Euler.Yaw(stop.Yaw + 180);
        city.Bus.Require<VehicleDrive>().Halt();
        city.World.Seconds(0.6);

        Assert.StartsWith("turn round", city.At("RouteCanvas/GuidePanel/GuideHint").Require<Label>().Shown());
        var reading = city.At("RouteCanvas/GuidePanel/GuideDistance").Require<Label>().Shown();
        // west to the junction, round and back: not the 300 m and more round the block
        Assert.InRange(int.Parse(reading[..^2]), 80, 140);
    }

    private static float BusRigNose(Node bus)
    {
        float nose = 0;
        foreach (var node in bus.SelfAndDescendants())
            foreach (var shape in node.GetAll<BoxShape>())
                nose = MathF.Max(nose, node.LocalPosition.Z + shape.Center.Z + shape.Size.Z / 2);
        return nose;
    }
}
