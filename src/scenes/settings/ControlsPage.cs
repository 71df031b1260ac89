using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the driving controls: the mode a level starts in, steering, and when the on-screen controls show.</summary>
public static class ControlsPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.ControlMode();
        rows.Slider(SettingsSlider.Steering, "STEERING");
        rows.Note("DrivingNote", "Each level starts in the chosen controls; the switch in the level still changes them.");
        rows.Choice(SettingsChoice.OnScreenControls, "ON-SCREEN", "AUTOMATIC", "ALWAYS", "NEVER");
        rows.Note("OnScreenNote", "Automatic: the on-screen controls show while the mouse drives and put themselves away at the first key or gamepad press.");
    }
}
