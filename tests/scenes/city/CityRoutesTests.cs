using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

public class CityRoutesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void Only_the_first_points_volume_is_awake_when_a_level_starts(int level)
    {
        var city = CityWorld.Open(level);
        city.World.Frames(1);
        var markers = LevelMarkers(city, level);
        var volumes = Volumes(city, level);
        Assert.True(volumes[0].ActiveInTree);
        Assert.All(volumes.Skip(1), v => Assert.False(v.ActiveInTree));
        Assert.True(markers[0].ActiveInTree);
        Assert.All(markers.Skip(1), m => Assert.False(m.ActiveInTree));
        Assert.All(markers, m => Assert.True(m.Children.Count >= 2));
    }

    [Fact]
    public void Driving_straight_to_the_school_without_the_children_wins_nothing()
    {
        var city = CityWorld.Open(1);
        var bus = city.Bus;
        city.World.Frames(1);
        var drop = Volumes(city, 1)[1];
        bus.Position = drop.Position;
        city.World.Seconds(30);
        Assert.False(bus.Require<Body>().Kinematic);
        Assert.Equal(0, city.World.Prefs.GetInt("UnlockLevels"));
        Assert.Empty(city.Events("GP_Success"));
    }

    [Fact]
    public void Every_field_of_the_route_script_is_filled_with_lists_as_long_as_the_tables_read()
    {
        var city = CityWorld.Open(2);
        var route = city.Scene.FindScript<VehicleController>()!;
        foreach (var field in typeof(VehicleController).GetFields().Where(f => !f.IsStatic && !f.IsLiteral))
            Assert.True(field.GetValue(route) != null, field.Name + " is empty");
        var lengths = new Dictionary<string, int>
        {
            ["L1_Bus_stop"] = 2,
            ["L2_Bus_stop"] = 3,
            ["L3_Bus_Stop"] = 2,
            ["L4_Bus_Stop"] = 3,
            ["L5_Bus_Stop"] = 3,
            ["L6_Bus_Stop"] = 3,
            ["L7_Bus_Stop"] = 2,
            ["L8_Bus_Stop"] = 4,
            ["L2_SecondStop_Bus_Child"] = 2,
            ["L3_Drop_Person_Hide"] = 2,
            ["Barrier"] = 3,
        };
        foreach (var (name, length) in lengths)
            Assert.True(((List<Node>)typeof(VehicleController).GetField(name)!.GetValue(route)!).Count >= length, name);
        Assert.True(route.Node.Children.Count >= 3);
        Assert.NotNull(route.rccCam!.Get<AudioEmitter>());
    }

    private static List<Node> LevelMarkers(CityWorld city, int level)
    {
        var r = city.Scene.FindScript<VehicleController>()!;
        return level switch
        {
            1 => r.L1_Bus_stop,
            2 => r.L2_Bus_stop,
            3 => r.L3_Bus_Stop,
            4 => r.L4_Bus_Stop,
            5 => r.L5_Bus_Stop,
            6 => r.L6_Bus_Stop,
            7 => r.L7_Bus_Stop,
            _ => r.L8_Bus_Stop,
        };
    }

    private static List<Node> Volumes(CityWorld city, int level) =>
        LevelMarkers(city, level).Select(m => m.Require<RoutePointGate>().Volume!).ToList();
}
