using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Tests.Scenes.Bus;

public class BusPreviewSceneTests
{
    [Fact]
    public void Driving_up_the_street_ends_against_the_wall_with_the_camera_behind()
    {
        var world = new TestWorld();
        world.Register(BusPreviewScene.Name, BusPreviewScene.Build).Load(BusPreviewScene.Name);
        var drive = world.Current.FindScript<VehicleDrive>()!;
        var camera = world.Current.FindScript<ChaseCamera>()!;
        world.Engine.Input.SetKey(InputKey.W, true);
        world.Seconds(30);

        Assert.InRange(drive.Node.Position.Z, 140f, 144.6f);
        Assert.InRange(drive.Speed, 0f, 0.5f);
        Assert.InRange(drive.Node.Position.Z - camera.Node.Position.Z, camera.NearestDistance, camera.Distance + 0.5f);
        Assert.Empty(world.Log.Errors);
    }
}
