using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Platform.Vehicle;

public class HeldToggleTests
{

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
