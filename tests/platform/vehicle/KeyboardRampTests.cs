using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Tests.Platform.Vehicle;

public class KeyboardRampTests
{
    private const float Step = 0.02f;

    private static DriveCommand Hold(KeyboardRamp ramp, DriveCommand keys, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) ramp.Step(keys, Step);
        return ramp.Current;
    }

    [Fact]
    public void A_held_pedal_presses_on_over_a_moment_and_lets_go_quickly()
    {
        var ramp = new KeyboardRamp();
        Assert.InRange(Hold(ramp, new DriveCommand(1, 0, 0), 0.1f).Throttle, 0.1f, 0.25f);
        Assert.Equal(1f, Hold(ramp, new DriveCommand(1, 0, 0), 0.6f).Throttle);
        Assert.Equal(0f, Hold(ramp, DriveCommand.Idle, 0.2f).Throttle);

        Assert.InRange(Hold(ramp, new DriveCommand(0, 1, 0), 0.1f).Brake, 0.25f, 0.45f);
        Assert.Equal(1f, Hold(ramp, new DriveCommand(0, 1, 0), 0.3f).Brake);
        Assert.Equal(0f, Hold(ramp, DriveCommand.Idle, 0.2f).Brake);
    }

    [Fact]
    public void A_tap_of_a_steering_key_is_a_small_correction_and_only_a_held_key_reaches_full_lock()
    {
        var ramp = new KeyboardRamp();
        float tap = Hold(ramp, new DriveCommand(0, 0, 1), 0.1f).Steer;
        Assert.InRange(tap, 0.05f, 0.15f);
        Assert.Equal(0f, Hold(ramp, DriveCommand.Idle, 0.04f).Steer);

        Assert.InRange(Hold(ramp, new DriveCommand(0, 0, -1), 0.5f).Steer, -0.9f, -0.45f);
        Assert.Equal(-1f, Hold(ramp, new DriveCommand(0, 0, -1), 0.3f).Steer);

        // straight over to the other side: through the centre quickly, then winding on again
        Assert.InRange(Hold(ramp, new DriveCommand(0, 0, 1), 0.2f).Steer, 0f, 0.05f);
        Assert.Equal(1f, Hold(ramp, new DriveCommand(0, 0, 1), 1f).Steer);
    }

    [Theory]
    [InlineData("keys", true)]
    [InlineData("gamepad", false)]
    [InlineData("on-screen pedal", false)]
    [InlineData("autopilot", false)]
    public void Only_the_keys_are_eased_the_pad_the_screen_and_the_autopilot_act_at_once(string source, bool eased)
    {
        var (world, _, _, drive, controls) = DrivingRig.Open(onScreenControls: true);
        world.Frames(1);
        var input = world.Engine.Input;
        switch (source)
        {
            case "keys":
                input.SetKey(InputKey.Up, true);
                input.SetKey(InputKey.Right, true);
                break;
            case "gamepad":
                input.ThrottleAxis = 1;
                input.SteerAxis = 1;
                break;
            case "on-screen pedal":
                controls!.Accelerator.Require<TapButton>().IsHeld = true;
                controls.RightMove.Require<TapButton>().IsHeld = true;
                break;
            default:
                drive.External = new DriveCommand(1, 0, 1);
                break;
        }
        // the on-screen controls read the pointer after the frame's physics, so they act from the second step
        world.Frames(2);
        var first = drive.LastCommand;
        if (eased) Assert.True(first.Throttle < 0.1f && first.Steer < 0.1f, $"the keys jumped to {first}");
        else Assert.Equal(new DriveCommand(1, 0, 1), first);
        world.Seconds(1.5);
        Assert.Equal(new DriveCommand(1, 0, 1), drive.LastCommand);
    }

    [Fact]
    public void Keys_held_through_a_stop_press_on_again_from_nothing_once_the_bus_is_let_go()
    {
        var (world, _, body, drive, _) = DrivingRig.Open();
        world.Engine.Input.SetKey(InputKey.W, true);
        world.Seconds(1);
        Assert.Equal(1f, drive.LastCommand.Throttle);
        body.Kinematic = true;
        world.Seconds(1);
        body.Kinematic = false;
        world.Frames(1);
        Assert.True(drive.LastCommand.Throttle < 0.1f, $"throttle {drive.LastCommand.Throttle}");
    }
}
