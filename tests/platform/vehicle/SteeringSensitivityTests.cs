using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Tests.Platform.Vehicle;

public class SteeringSensitivityTests
{
    private static DrivingRig Fixture(float sensitivity)
    {
        var rig = DrivingRig.Open(onScreenControls: true);
        rig.World.Engine.Settings.SteeringSensitivity = sensitivity;
        rig.World.Frames(1);
        return rig;
    }

    [Theory]
    [InlineData("key", 0.5f, 0.5f)]
    [InlineData("key", 1.5f, 1f)]
    [InlineData("stick", 0.5f, 0.2f)]
    [InlineData("stick", 1.5f, 0.6f)]
    [InlineData("tilt", 0.5f, -0.25f)]
    [InlineData("tilt", 1.5f, -0.75f)]
    [InlineData("autopilot", 0.5f, 0.4f)]
    [InlineData("autopilot", 1.5f, 0.4f)]
    public void The_players_steering_is_scaled_by_the_sensitivity_and_the_autopilots_never(string source, float sensitivity, float steer)
    {
        var rig = Fixture(sensitivity);
        var input = rig.World.Engine.Input;
        switch (source)
        {
            case "key": input.SetKey(InputKey.D, true); break;
            case "stick": input.SteerAxis = 0.4f; break;
            case "tilt":
                rig.Controls.SetMode(DriveControls.TiltMode);
                // half of the tilt past the dead zone
                input.Tilt = -(rig.Controls.TiltDeadZone + (1 - rig.Controls.TiltDeadZone) / 2);
                break;
            default:
                input.SetKey(InputKey.A, true);
                rig.Drive.External = new DriveCommand(0, 0, 0.4f);
                break;
        }
        // long enough for a held key to have wound on fully
        rig.World.Seconds(1);
        Assert.Equal(steer, rig.Drive.LastCommand.Steer, 4);
    }
}
