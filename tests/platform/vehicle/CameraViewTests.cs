using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Platform.Vehicle;

public class CameraViewTests
{
    private static (TestWorld World, Node Target, ChaseCamera Chase) Fixture(CameraView view)
    {
        var (world, target, chase) = ChaseCameraTests.Fixture();
        chase.Target = target;
        chase.View = view;
        world.Frames(1);
        return (world, target, chase);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    [Fact]
    public void The_drivers_view_rides_in_the_cab_looking_out_ahead_and_turns_with_the_bus_at_once()
    {
        var (world, target, chase) = Fixture(CameraView.Driver);
        foreach (float yaw in new[] { 90f, 135f })
        {
            target.LocalRotation = Euler.Yaw(yaw);
            world.Frames(1);
            var eye = Vector3.Transform(chase.Node.Position - target.Position, Quaternion.Inverse(target.Rotation));
            Assert.Equal(chase.DriverEye.X, eye.X, 3);
            Assert.Equal(chase.DriverEye.Y, eye.Y, 3);
            Assert.Equal(chase.DriverEye.Z, eye.Z, 3);
            Assert.True(Vector3.Dot(Flat(chase.Node.Forward), target.Forward) > 0.999f, $"looks ahead at yaw {yaw}");
            Assert.InRange(chase.Node.Forward.Y, -0.2f, -0.02f);
        }
    }

    [Fact]
    public void The_top_view_is_high_over_the_bus_looking_down_the_road_ahead()
    {
        var (_, target, chase) = Fixture(CameraView.Top);
        var d = chase.Node.Position - target.Position;
        Assert.True(d.Y > 25, $"only {d.Y} m up");
        Assert.True(Vector3.Dot(d, target.Forward) < 0, "a little behind");
        Assert.True(chase.Node.Forward.Y < -0.6f, "looks down");
        Assert.True(Vector3.Dot(Flat(chase.Node.Forward), target.Forward) > 0.99f, "and ahead");
        var sight = Vector3.Dot(target.Position - chase.Node.Position, chase.Node.Forward);
        Assert.True(sight > 0, "the bus is in front of the camera");
    }

    [Fact]
    public void The_camera_key_and_the_pads_y_step_through_the_views_T_switches_the_controls_and_a_paused_game_ignores_the_camera_key()
    {
        var city = CityWorld.Open(1);
        var input = city.World.Engine.Input;
        void Tap(Action<bool> set)
        {
            set(true);
            city.World.Frames(1);
            set(false);
            city.World.Frames(1);
        }

        Assert.Equal(CameraView.Chase, city.Chase.View);
        Tap(d => input.SetKey(InputKey.C, d));
        Assert.Equal(CameraView.Driver, city.Chase.View);
        Tap(d => input.SetButton(PadButton.Y, d));
        Assert.Equal(CameraView.Top, city.Chase.View);
        Tap(d => input.SetKey(InputKey.C, d));
        Assert.Equal(CameraView.Chase, city.Chase.View);

        city.World.Engine.Settings.Keys.Bind(DriveAction.Camera, 0, InputKey.V);
        Tap(d => input.SetKey(InputKey.C, d));
        Assert.Equal(CameraView.Chase, city.Chase.View);
        Tap(d => input.SetKey(InputKey.V, d));
        Assert.Equal(CameraView.Driver, city.Chase.View);

        // the control-mode switch has moved to T
        city.Manager.Message_ok();
        city.World.Seconds(1.2);
        var controls = city.Scene.FindScript<DriveControls>()!;
        int mode = controls.Mode;
        Tap(d => input.SetKey(InputKey.C, d));
        Assert.Equal(mode, controls.Mode);
        Tap(d => input.SetKey(InputKey.T, d));
        Assert.NotEqual(mode, controls.Mode);
        Assert.Equal(CameraView.Driver, city.Chase.View);

        city.Time.Scale = 0;
        Tap(d => input.SetKey(InputKey.V, d));
        Assert.Equal(CameraView.Driver, city.Chase.View);
    }

    [Fact]
    public void The_stop_camera_still_takes_over_at_a_stop_and_the_chosen_view_comes_back_after_it_and_after_a_restart()
    {
        var city = CityWorld.Open(1, fps: 10, autoplay: true);
        var input = city.World.Engine.Input;
        input.SetKey(InputKey.C, true);
        city.World.Frames(1);
        input.SetKey(InputKey.C, false);
        Assert.Equal(CameraView.Driver, city.Chase.View);

        var stopCamera = city.At("World/Bus/StopCamera");
        city.World.RunUntil(() => stopCamera.Active, 60);
        Assert.True(stopCamera.Active, "the stop camera took over");
        Assert.False(city.Chase.Node.Active);
        city.World.RunUntil(() => !stopCamera.Active, 30);
        Assert.True(city.Chase.Node.Active);
        city.World.Frames(1);
        Assert.Equal(CameraView.Driver, city.Chase.View);
        var eye = Vector3.Transform(city.Chase.Node.Position - city.Bus.Position, Quaternion.Inverse(city.Bus.Rotation));
        Assert.True(Vector3.Distance(city.Chase.DriverEye, eye) < 0.5f, $"the camera is at {eye} in the bus");

        city.Manager.Restart();
        city.World.Frames(2);
        Assert.Equal(CameraView.Driver, city.Chase.View);
        Assert.Empty(city.World.Log.Errors);
    }
}
