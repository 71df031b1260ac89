using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>
/// The settings page of the language: each language under its own name, the system's language first,
/// two to a row. English stays chosen until the player picks another.
/// </summary>
public static class LanguagePage
{
    private static readonly Vector2 ChoiceSize = new(440, 64);
    private const float Gap = 16;

    public static void Fill(Node page, SettingsScreen screen)
    {
        var choice = page.Add(new LanguageChoice { Screen = screen });
        var offered = GameCatalogues.Offered(SystemLocale(page.Scene!.Engine.Services));
        float left = (SettingsPanel.BodySize.X - 2 * ChoiceSize.X - Gap) / 2;
        for (int i = 0; i < offered.Count; i++)
        {
            var language = offered[i];
            var at = new Vector2(left + i % 2 * (ChoiceSize.X + Gap), SettingsPanel.PageTop + i / 2 * (ChoiceSize.Y + Gap));
            var button = UiKit.Button(page, "Pick" + language.Code, language.Name, Vector2.Zero, ChoiceSize, SettingsScreen.NotChosen, at, 30);
            // each language is named in its own words, whatever the game speaks now
            button.Node.Child(0).Require<Label>().Verbatim = true;
            button.Bind(choice.Pick, language.Code);
            choice.Choices.Add((language.Code, button.Node.Require<Picture>()));
        }
        new SettingsRows(page, screen, SettingsPanel.PageTop + (offered.Count + 1) / 2 * (ChoiceSize.Y + Gap) + 6)
            .Note("LanguageNote", "The game speaks the language picked here at once. Pseudo is for testing: every text longer, with accents.", 60);
    }

    /// <summary>The system's locale, as the environment names it; only the order of the list follows it.</summary>
    public static string? SystemLocale(EngineServices services) =>
        services.Environment("LC_ALL") is { Length: > 0 } all ? all
            : services.Environment("LC_MESSAGES") is { Length: > 0 } messages ? messages
            : services.Environment("LANG");
}
