using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of sound levels.</summary>
public static class SoundPage
{
    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        rows.Slider(SettingsSlider.Master, "MASTER");
        rows.Slider(SettingsSlider.Music, "MUSIC");
        rows.Slider(SettingsSlider.Effects, "EFFECTS");
    }
}
