using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The language page of the settings: a press switches every text at once and keeps the choice in
/// the settings file; the chosen language is lit.
/// </summary>
public sealed class LanguageChoice : Script
{
    public List<(string Code, Picture Back)> Choices = new();
    public SettingsScreen? Screen;

    protected internal override void Started() => Refresh();

    public void Pick(string code)
    {
        Engine.Settings.Language = code;
        Engine.Texts.Use(Engine.Settings.Language);
        Need(Screen).Changed();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (code, back) in Choices)
            back.Color = code == Engine.Settings.Language ? SettingsScreen.Chosen : SettingsScreen.NotChosen;
    }
}
