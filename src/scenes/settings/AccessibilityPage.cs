using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the size of text and buttons, captions and the minimap's turn.</summary>
public static class AccessibilityPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Slider(SettingsSlider.UiScale, "TEXT AND BUTTONS");
        rows.Choice(SettingsChoice.Captions, "CAPTIONS", "OFF", "ON");
        rows.Choice(SettingsChoice.Minimap, "MINIMAP", "NORTH UP", "HEADING UP", "OFF");
        rows.Note("AccessibilityNote", "Captions name the sounds that matter: the horn, the doors, the children's goodbye and the clock's last seconds. "
            + "Any held action, by key, pad or on-screen control, can be made a toggle on the KEYS page.", 76);
    }
}
