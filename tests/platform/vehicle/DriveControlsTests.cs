using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Tests.Platform.Vehicle;

public class DriveControlsTests
{
    private static (TestWorld World, DriveControlsRig Rig) Fixture()
    {
        DriveControlsRig? rig = null;
        var world = new TestWorld(s => rig = DriveControlsRig.Build(UiKit.Canvas(s, "Canvas")));
        world.Frames(1);
        return (world, rig!);
    }

    private static Vector2 CentreOf(Node node) => UiLayout.BoxOf(node).Center;

    private static void PointerAt(TestWorld world, Vector2 at, bool down)
    {
        world.Engine.Input.Pointer = at;
        world.Engine.Input.PointerDown = down;
        world.Frames(1);
    }

    [Theory]
    [InlineData(DriveControls.ButtonsMode, true, false, false)]
    [InlineData(DriveControls.TiltMode, false, true, false)]
    [InlineData(DriveControls.WheelMode, false, false, true)]
    public void Each_mode_shows_only_its_own_steering_control(int mode, bool buttons, bool tilt, bool wheel)
    {
        var (world, rig) = Fixture();
        rig.Controls.SetMode(mode);
        world.Frames(1);
        Assert.Equal(mode, rig.Controls.Mode);
        Assert.Equal((buttons, buttons, tilt, wheel),
            (rig.LeftMove.ActiveInTree, rig.RightMove.ActiveInTree, rig.TiltIndicator.ActiveInTree, rig.SteeringWheel.ActiveInTree));
        Assert.True(rig.Accelerator.ActiveInTree && rig.BrakePedal.ActiveInTree, "pedals in every mode");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_number_that_is_no_mode_changes_nothing(int mode)
    {
        var (_, rig) = Fixture();
        rig.Controls.SetMode(DriveControls.WheelMode);
        rig.Controls.SetMode(mode);
        Assert.Equal(DriveControls.WheelMode, rig.Controls.Mode);
        Assert.True(rig.SteeringWheel.ActiveInTree);
    }

    [Fact]
    public void Only_the_current_modes_input_steers()
    {
        var (world, rig) = Fixture();
        var input = world.Engine.Input;
        input.Tilt = -0.8f;
        PointerAt(world, CentreOf(rig.RightMove), down: true);
        Assert.Equal(1f, rig.Controls.Steer);

        rig.Controls.SetMode(DriveControls.TiltMode);
        PointerAt(world, input.Pointer, down: true);
        Assert.InRange(rig.Controls.Steer, -0.82f, -0.74f);

        rig.Controls.SetMode(DriveControls.WheelMode);
        PointerAt(world, new Vector2(640, 200), down: false);
        Assert.Equal(0f, rig.Controls.Steer);
    }

    [Fact]
    public void Dragging_the_wheel_clockwise_steers_right_and_it_springs_back_when_let_go()
    {
        var (world, rig) = Fixture();
        rig.Controls.SetMode(DriveControls.WheelMode);
        var centre = CentreOf(rig.SteeringWheel);
        PointerAt(world, centre + new Vector2(0, -80), down: true);
        for (int deg = 10; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180;
            PointerAt(world, centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 80, down: true);
        }
        Assert.InRange(rig.Controls.WheelAngle, 85f, 91f);
        Assert.InRange(rig.Controls.Steer, 0.7f, 0.76f);

        PointerAt(world, centre, down: false);
        world.Seconds(0.5);
        Assert.Equal(0f, rig.Controls.Steer);
    }

    [Fact]
    public void The_pedals_drive_and_brake_and_letting_go_or_hiding_the_controls_releases_them()
    {
        var (world, rig) = Fixture();
        PointerAt(world, CentreOf(rig.Accelerator), down: true);
        Assert.Equal((1f, 0f), (rig.Controls.Throttle, rig.Controls.Brake));
        PointerAt(world, CentreOf(rig.Accelerator), down: false);
        PointerAt(world, CentreOf(rig.BrakePedal), down: true);
        Assert.Equal((0f, 1f), (rig.Controls.Throttle, rig.Controls.Brake));

        rig.Root.Hide();
        Assert.Equal((0f, 0f, 0f), (rig.Controls.Throttle, rig.Controls.Brake, rig.Controls.Steer));
    }

    [Theory]
    [InlineData(DriveControls.ButtonsMode)]
    [InlineData(DriveControls.TiltMode)]
    [InlineData(DriveControls.WheelMode)]
    public void The_keyboard_drives_in_every_mode(int mode)
    {
        var (world, rig) = Fixture();
        rig.Controls.SetMode(mode);
        var input = world.Engine.Input;
        input.SetKey(InputKey.Up, true);
        input.SetKey(InputKey.Left, true);
        world.Frames(1);
        var keys = world.Engine.Settings.Keys;
        Assert.Equal(new DriveCommand(1, 0, -1), DrivingRig.Unramped(input, rig.Controls, keys));

        input.SetKey(InputKey.Up, false);
        input.SetKey(InputKey.Left, false);
        input.SetKey(InputKey.S, true);
        Assert.Equal(new DriveCommand(0, 1, 0), DrivingRig.Unramped(input, rig.Controls, keys));
    }
}
