using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the window and what is drawn.</summary>
public static class GraphicsPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Choice(SettingsChoice.Fullscreen, "WINDOW", "WINDOWED", "FULLSCREEN");
        rows.Note("GraphicsNote", "F11 or Alt+Enter also switches between the window and fullscreen.");
    }
}
