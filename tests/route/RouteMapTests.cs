using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Route;
using SchoolBus.Tests.Scenes.City;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Route;

public class RouteMapTests
{
    [Theory]
    // north up: east is right, north is up the screen (y down)
    [InlineData(0f, 10f, 0f, 0f, -10f)]
    [InlineData(0f, 0f, 10f, 10f, 0f)]
    // heading east: the road ahead is up the screen, north is to the left
    [InlineData(90f, 10f, 0f, -10f, 0f)]
    [InlineData(90f, 0f, 10f, 0f, -10f)]
    public void A_point_of_the_ground_falls_where_the_map_turned_that_way_shows_it(float upYaw, float north, float east, float x, float y)
    {
        var up = Vector3.Transform(Vector3.UnitZ, Euler.Yaw(upYaw));
        var at = RouteMap.OnMap(new Vector3(100 + east, 0, 50 + north), new Vector3(100, 0, 50), up, span: 100, boxHeight: 100);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Theory]
    [InlineData(0f, "\u2191")]
    [InlineData(90f, "\u2192")]
    [InlineData(-135f, "\u2199")]
    [InlineData(200f, "\u2193")]
    public void The_bus_pin_points_the_way_the_bus_faces_on_the_map(float yaw, string arrow) =>
        Assert.Equal(arrow, RouteMap.ArrowFor(yaw));

    private static RouteMap Map(CityWorld city, string path) => city.At(path).Require<RouteMap>();

    [Fact]
    public void The_minimap_pins_the_points_still_to_come_and_draws_the_way_to_the_next()
    {
        var city = CityWorld.Open(2);
        city.World.Frames(2);
        var map = Map(city, "RouteCanvas/Minimap");
        var level = map.Levels[1];
        Assert.All(level, p => Assert.True(map.Pins[p].ActiveSelf, p.Name + " is to come but not pinned"));
        Assert.All(map.Levels[0], p => Assert.False(map.Pins[p].ActiveSelf));
        Assert.Contains(map.Dots, d => d.ActiveSelf);

        // the first point served: it is no longer pinned, the rest still are
        level[0].Hide();
        level[1].Show();
        city.World.Frames(1);
        Assert.False(map.Pins[level[0]].ActiveSelf);
        Assert.True(map.Pins[level[1]].ActiveSelf);
    }

    [Theory]
    [InlineData(MinimapView.NorthUp, true)]
    [InlineData(MinimapView.HeadingUp, true)]
    [InlineData(MinimapView.Off, false)]
    public void The_minimap_shows_as_the_setting_says(MinimapView setting, bool shown)
    {
        var city = CityWorld.Open(1, settings: s => s.Minimap = setting);
        city.World.Frames(2);
        Assert.Equal(shown, city.At("RouteCanvas/Minimap/Face").ActiveInTree);
        Assert.Equal(setting == MinimapView.HeadingUp, Map(city, "RouteCanvas/Minimap").HeadingUp);
    }


    [Fact]
    public void The_traffic_out_on_the_streets_shows_on_the_map_as_dots_and_the_rest_does_not()
    {
        var city = CityWorld.Open(3, traffic: TrafficDensity.Light);
        city.World.Frames(100);
        // the full map takes in the whole city, the middle where the cars not out wait under the ground included
        city.World.Tap(InputKey.N);
        city.World.Frames(1);
        var map = Map(city, "MapCanvas/FullMap");
        var box = UiLayout.BoxOf(map.Inset!.Node);
        float k = UiLayout.ScaleOf(map.Inset.Node);
        var eye = map.Eye!.Position;
        var traffic = city.Traffic;
        int shown = 0, away = 0;
        for (int i = 0; i < traffic.MoverCount; i++)
        {
            bool isOut = traffic.IsOut(i, out var where);
            var at = RouteMap.OnMap(where, eye with { Y = 0 }, Vector3.UnitZ, map.Span, box.Height);
            bool onMap = isOut && MathF.Abs(at.X) < box.Width / 2 && MathF.Abs(at.Y) < box.Height / 2;
            Assert.Equal(onMap, map.MoverDots[i].ActiveSelf);
            if (!isOut) away++;
            if (!onMap) continue;
            shown++;
            Assert.True(Vector2.Distance(at / k, new Vector2(map.MoverDots[i].LocalPosition.X, map.MoverDots[i].LocalPosition.Y)) < 0.01f);
        }
        Assert.True(shown > 0, "traffic round the bus, and none of it on the map");
        Assert.True(away > 0, "a light density leaves some of the pool away");
    }

    [Fact]
    public void The_full_maps_line_runs_on_through_every_point_still_to_come()
    {
        var city = CityWorld.Open(2);
        city.World.Frames(2);
        city.World.Tap(InputKey.N);
        var map = Map(city, "MapCanvas/FullMap");
        var level = map.Levels[1];
        Vector3 At(Node n) => n.LocalPosition;
        float toFirst = Vector3.Distance(At(map.BusPin!), At(map.Pins[level[0]]));
        // the dots reach as far as the last point, well past the first
        var last = At(map.Pins[level[^1]]);
        float nearestToLast = map.Dots.Where(d => d.ActiveSelf).Min(d => Vector3.Distance(At(d), last));
        Assert.True(nearestToLast < toFirst / 2, $"the line stops short of the last point: {nearestToLast:0} px from it");
    }

    [Fact]
    public void The_map_key_opens_and_closes_the_full_map_and_the_pause_closes_it()
    {
        var city = CityWorld.Open(3);
        city.World.Frames(2);
        var face = city.At("MapCanvas/FullMap/Face");
        Assert.False(face.ActiveInTree);
        city.World.Tap(InputKey.N);
        Assert.True(face.ActiveInTree);
        city.World.Tap(InputKey.N);
        Assert.False(face.ActiveInTree);

        city.World.Tap(InputKey.N);
        city.World.Tap(InputKey.P);
        Assert.False(face.ActiveInTree);
    }
}
