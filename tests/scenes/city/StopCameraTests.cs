using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

public class StopCameraTests
{
    public static TheoryData<string> Points()
    {
        var tags = new TheoryData<string>();
        // the stop camera takes over at stops, drop-offs and parking bays; the pumps keep the chase camera
        foreach (var tag in LevelTable.Rows.SelectMany(l => l.Route).Where(p => p.Kind != PointKind.Refuel).Select(p => p.Tag).Distinct()) tags.Add(tag);
        return tags;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void At_every_route_point_the_stop_camera_has_a_clear_line_to_the_door_with_nothing_solid_at_the_lens(string tag)
    {
        var city = CityWorld.Open(1);
        var physics = city.World.Engine.Physics;
        var spots = city.Scene.FindScript<StopCameraPose>()!.Spots;
        var point = LevelTable.Rows.SelectMany(l => l.Route).First(p => p.Tag == tag);
        var bus = StopCameraSpots.BusAt(CitySpots.Named(point.Spot), CityRoutes.BusNose);

        var eye = StopCameraSpots.World(bus, spots[tag].Position);
        var door = StopCameraSpots.World(bus, StopCameraSpots.LookAt);
        Assert.False(physics.Sight(eye, eye, StopCameraSpots.LensClear * 0.9f, out _), $"{tag}: something solid stands at the lens at {eye}");
        Assert.False(physics.Sight(eye, door, 0.15f, out _), $"{tag}: something solid stands between the camera at {eye} and the door");
        // across the picture, near the lens, where a trunk or a post would fill a band of it
        var turn = bus.Rotation * spots[tag].Rotation;
        foreach (float degrees in new[] { -43f, -28f, -14f, 14f, 28f, 43f })
        {
            var edge = Vector3.Transform(Vector3.UnitZ, turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180));
            Assert.False(physics.Sight(eye, eye + edge * 6, 0.05f, out _), $"{tag}: something solid fills the picture's edge at {degrees}°");
        }
    }
}
