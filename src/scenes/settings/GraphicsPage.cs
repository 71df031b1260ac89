using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the window and what is drawn.</summary>
public static class GraphicsPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Choice(SettingsChoice.Fullscreen, "WINDOW", "WINDOWED", "FULLSCREEN");
        rows.Choice(SettingsChoice.Mirrors, "MIRRORS", "OFF", "ON");
        rows.Note("GraphicsNote", "F11 or Alt+Enter also switches between the window and fullscreen. The mirrors and the rear view each draw "
            + "the street once more; turn them off for a quicker frame.", 76);
    }
}
