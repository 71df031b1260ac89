using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the window and what is drawn: the window, the mirrors, the graphics preset and the render scale.</summary>
public static class GraphicsPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Choice(SettingsChoice.Fullscreen, "WINDOW", "WINDOWED", "FULLSCREEN");
        rows.Choice(SettingsChoice.Mirrors, "MIRRORS", "OFF", "ON");
        rows.Note("GraphicsNote", "F11 or Alt+Enter also switches between the window and fullscreen. The mirrors and the rear view each draw "
            + "the street once more; turn them off for a quicker frame.", 76);
        rows.Choice(SettingsChoice.GraphicsPreset, "PRESET", "LOW", "MEDIUM", "HIGH");
        rows.Slider(SettingsSlider.RenderScale, "RENDER SCALE");
        rows.Note("PictureNote", "LOW: plain light, soft shadows. MEDIUM: adds surface detail. HIGH: adds sun shadows and smooth edges. "
            + "The render scale draws the 3D world with fewer pixels; menus and the HUD stay sharp. Both were first picked by a quick test of this computer.", 76);
    }
}
