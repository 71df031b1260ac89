using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the recorded runs: the ghost bus, off until chosen.</summary>
public static class ReplaysPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Choice(SettingsChoice.GhostBus, "GHOST BUS", "OFF", "ON");
        rows.Note("ReplaysNote", "Every level you play is recorded in the replays folder of the game's data folder: the last ten runs and each "
            + "level's quickest win. With the ghost bus on, a see-through bus drives that quickest win beside you; it touches nothing. "
            + "Watch a run with --replay FILE.", 110);
    }
}
