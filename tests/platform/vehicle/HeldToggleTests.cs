using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Platform.Vehicle;

public class HeldToggleTests
{
    /// <summary>Holds (or lets go) the action on one source the way a player would.</summary>
    private static void Hold(DrivingRig rig, string source, DriveAction action, bool down)
    {
        var input = rig.World.Engine.Input;
        float push = down ? 1 : 0;
        switch (source, action)
        {
            case ("gamepad", DriveAction.Throttle): input.ThrottleAxis = push; break;
            case ("gamepad", DriveAction.Brake): input.BrakeAxis = push; break;
            case ("gamepad", DriveAction.SteerLeft): input.SteerAxis = -push; break;
            case ("gamepad", DriveAction.SteerRight): input.SteerAxis = push; break;
            default:
                var node = action switch
                {
                    DriveAction.Throttle => rig.Controls.Accelerator,
                    DriveAction.Brake => rig.Controls.BrakePedal,
                    DriveAction.SteerLeft => rig.Controls.LeftMove,
                    _ => rig.Controls.RightMove,
                };
                node!.Require<TapButton>().IsHeld = down;
                break;
        }
    }

    private static float Asked(DriveCommand command, DriveAction action) => action switch
    {
        DriveAction.Throttle => command.Throttle,
        DriveAction.Brake => command.Brake,
        DriveAction.SteerLeft => -command.Steer,
        _ => command.Steer,
    };

    [Theory]
    [InlineData("gamepad", DriveAction.Throttle)]
    [InlineData("gamepad", DriveAction.Brake)]
    [InlineData("gamepad", DriveAction.SteerLeft)]
    [InlineData("gamepad", DriveAction.SteerRight)]
    [InlineData("on-screen", DriveAction.Throttle)]
    [InlineData("on-screen", DriveAction.Brake)]
    [InlineData("on-screen", DriveAction.SteerLeft)]
    [InlineData("on-screen", DriveAction.SteerRight)]
    public void A_toggle_is_pressed_on_and_off_by_the_gamepad_and_the_on_screen_controls_too(string source, DriveAction action)
    {
        var rig = DrivingRig.Open(onScreenControls: true);
        rig.World.Engine.Settings.SetToggle(action, true);
        rig.World.Frames(1);
        Hold(rig, source, action, true);
        rig.World.Frames(3);
        Hold(rig, source, action, false);
        rig.World.Seconds(0.5);
        Assert.True(Asked(rig.Drive.LastCommand, action) > 0.5f, $"let go after one press, {action} should stay on: {rig.Drive.LastCommand}");

        Hold(rig, source, action, true);
        rig.World.Seconds(0.5);
        // held down the second time, it is off: the latch, not the hold, decides
        Assert.Equal(0, Asked(rig.Drive.LastCommand, action));
        Hold(rig, source, action, false);
        rig.World.Seconds(0.5);
        Assert.Equal(0, Asked(rig.Drive.LastCommand, action));
    }

    [Fact]
    public void The_gamepads_brake_held_lets_a_toggled_throttle_go_and_a_half_pressed_trigger_latches_nothing()
    {
        var rig = DrivingRig.Open();
        rig.World.Engine.Settings.SetToggle(DriveAction.Throttle, true);
        var input = rig.World.Engine.Input;
        input.ThrottleAxis = 0.3f;
        rig.World.Seconds(0.5);
        Assert.Equal(0, rig.Drive.LastCommand.Throttle);

        input.ThrottleAxis = 1;
        rig.World.Frames(2);
        input.ThrottleAxis = 0;
        rig.World.Seconds(1);
        Assert.Equal(1, rig.Drive.LastCommand.Throttle);
        input.BrakeAxis = 1;
        rig.World.Seconds(0.5);
        Assert.Equal((0f, 1f), (rig.Drive.LastCommand.Throttle, rig.Drive.LastCommand.Brake));
    }

    [Fact]
    public void A_toggled_throttle_stays_on_after_its_key_is_let_go_until_it_is_pressed_again()
    {
        var rig = DrivingRig.Open();
        rig.World.Engine.Settings.SetToggle(DriveAction.Throttle, true);
        rig.World.Tap(InputKey.W);
        rig.World.Seconds(2);
        Assert.True(rig.Drive.LastCommand.Throttle > 0.5f);
        Assert.True(rig.Drive.Speed > 2);

        rig.World.Tap(InputKey.W);
        rig.World.Seconds(0.5);
        Assert.Equal(0, rig.Drive.LastCommand.Throttle);
    }

    [Fact]
    public void Turning_a_toggled_brake_on_turns_the_toggled_throttle_off()
    {
        var rig = DrivingRig.Open();
        rig.World.Engine.Settings.SetToggle(DriveAction.Throttle, true);
        rig.World.Engine.Settings.SetToggle(DriveAction.Brake, true);
        rig.World.Tap(InputKey.Up);
        rig.World.Seconds(2);
        rig.World.Tap(InputKey.Down);
        rig.World.Seconds(0.5);
        Assert.Equal((0f, true), (rig.Drive.LastCommand.Throttle, rig.Drive.LastCommand.Brake > 0.5f));
    }

    [Fact]
    public void A_held_action_left_as_a_hold_follows_its_key_and_freezing_lets_every_toggle_go()
    {
        var rig = DrivingRig.Open();
        rig.World.Engine.Settings.SetToggle(DriveAction.SteerLeft, true);
        rig.World.Tap(InputKey.A);
        rig.World.Tap(InputKey.D);
        rig.World.Seconds(0.5);
        // the right key is a hold: let go, it asks for nothing, and its press turned the left toggle off
        Assert.Equal(0, rig.Drive.LastCommand.Steer);

        rig.World.Tap(InputKey.A);
        rig.Body.Kinematic = true;
        rig.World.Frames(2);
        rig.Body.Kinematic = false;
        rig.World.Seconds(0.5);
        Assert.Equal(0, rig.Drive.LastCommand.Steer);
    }
}
