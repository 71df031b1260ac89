using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of how the drive plays: the game's speed.</summary>
public static class DrivingPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Slider(SettingsSlider.GameSpeed, "GAME SPEED");
        rows.Note("GameSpeedNote", "Below 100 % the whole game runs slower, the countdown with it.");
    }
}
