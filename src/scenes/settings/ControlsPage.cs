using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the driving controls: the mode a level starts in, steering.</summary>
public static class ControlsPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.ControlMode();
        rows.Slider(SettingsSlider.Steering, "STEERING");
        rows.Note("DrivingNote", "Each level starts in the chosen controls; the switch in the level still changes them.");
    }
}
