using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Level;

/// <summary>
/// Puts the driving controls in the player's chosen control mode as the level starts (and again when
/// the choice changes). It steps the HUD's own mode switch round to it, so the switch's icon and its
/// next press stay in step with the mode shown.
/// </summary>
public sealed class StartingControlMode : Script
{
    public ControlModeCycle? Switch;

    // after the switch's own start, which puts the controls in the buttons mode
    protected internal override void Started() => Apply();

    public void Apply()
    {
        var cycle = Need(Switch);
        var controls = FindScript<DriveControls>() ?? throw new SceneReferenceException($"{Node.Path}: no driving controls in the scene");
        int wanted = Engine.Settings.ControlMode;
        for (int i = 0; i < GameSettings.ControlModes && controls.Mode != wanted; i++) cycle.ChangeControl();
    }
}
