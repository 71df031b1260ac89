using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The language list over the settings: a press switches every text at once and keeps the choice in
/// the settings. The language shown on the settings' own button is the one in use.
/// </summary>
public sealed class LanguageChoice : Script
{
    public List<(string Code, Picture Back)> Choices = new();
    public AudioClip? Click;

    public void Open()
    {
        PlayClick();
        Node.Show();
        Refresh();
    }

    public void Close()
    {
        PlayClick();
        Node.Hide();
    }

    public void Pick(string code)
    {
        Engine.Settings.Language = code;
        Engine.Texts.Use(Engine.Settings.Language);
        Engine.SaveSettings();
        PlayClick();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (code, back) in Choices)
            back.Color = code == Engine.Settings.Language ? SettingsScreen.Chosen : SettingsScreen.NotChosen;
    }

    private void PlayClick()
    {
        if (Click != null) Node.Parent?.Get<AudioEmitter>()?.PlayOnce(Click);
    }
}
