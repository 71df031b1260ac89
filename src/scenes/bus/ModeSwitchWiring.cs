using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Bus;

/// <summary>
/// Puts a control-mode switch script on the driving controls' switch button, with its icons and the T
/// key, and has the controls start in the player's chosen mode.
/// </summary>
public static class ModeSwitchWiring
{
    public static T Attach<T>(DriveControlsRig controls) where T : ControlModeCycle, new()
    {
        var node = controls.ControlSwitch;
        var cycle = node.Add(new T
        {
            SteeringButton = controls.SteeringButton,
            LeftRightButton = controls.LeftRightButton,
            MobileTiltButton = controls.MobileTiltButton,
            LeftMove = controls.LeftMove,
            RightMove = controls.RightMove,
        });
        node.Require<TapButton>().Bind(cycle.ChangeControl);
        node.Add(new KeyShortcut { Key = InputKey.T });
        node.Add(new StartingControlMode { Switch = cycle });
        return cycle;
    }
}
