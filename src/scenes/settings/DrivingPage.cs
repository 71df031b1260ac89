using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of how the drive plays: the assists, each off until chosen, the game's speed and the city's traffic.</summary>
public static class DrivingPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Choice(SettingsChoice.CruiseControl, "CRUISE CONTROL", "OFF", "ON");
        rows.Choice(SettingsChoice.AssistedBraking, "STOP ASSIST", "OFF", "ON");
        rows.Choice(SettingsChoice.LaneAssist, "LANE ASSIST", "OFF", "ON");
        rows.Choice(SettingsChoice.RelaxedClock, "CLOCK", "NORMAL", "RELAXED");
        rows.Slider(SettingsSlider.GameSpeed, "GAME SPEED");
        rows.Choice(SettingsChoice.Traffic, "TRAFFIC", "OFF", "LIGHT", "NORMAL", "BUSY");
        rows.Note("AssistsNote", "Cruise control holds the speed you set with its key (see KEYS); the brake cancels it. Stop assist brakes gently into "
            + "the next route point. The relaxed clock gives each level half as much time again. Below 100 % the whole game runs slower.", 66);
    }
}
