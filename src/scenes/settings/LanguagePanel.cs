using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>
/// The language list, a dialog of its own over the settings: each language under its own name, the
/// system's language first, and a way back. Opened by the LANGUAGE button in the settings' top corner.
/// </summary>
public static class LanguagePanel
{
    private static readonly Vector2 Size = new(760, 560);
    private static readonly Vector2 ChoiceSize = new(320, 64);
    private const float Gap = 14, FirstY = 110;

    /// <summary>Adds the button to <paramref name="body"/> and the dialog over <paramref name="root"/>.</summary>
    public static LanguageChoice Build(Node root, Node body, AudioClip? click, string? systemLocale)
    {
        var dialog = UiKit.Dialog(root, "Language", "LANGUAGE", "", Size);
        var panel = UiKit.SolidBody(dialog);
        var choice = dialog.Add(new LanguageChoice { Click = click });
        var offered = GameCatalogues.Offered(systemLocale);
        for (int i = 0; i < offered.Count; i++)
        {
            var language = offered[i];
            int column = i % 2, row = i / 2;
            var button = UiKit.Button(panel, "Pick" + language.Code, language.Name, Vector2.Zero, ChoiceSize, SettingsScreen.NotChosen,
                new Vector2((Size.X - 2 * ChoiceSize.X - Gap) / 2 + column * (ChoiceSize.X + Gap), FirstY + row * (ChoiceSize.Y + Gap)), 28);
            // each language is named in its own words, whatever the game speaks now
            button.Node.Child(0).Require<Label>().Verbatim = true;
            button.Bind(choice.Pick, language.Code);
            choice.Choices.Add((language.Code, button.Node.Require<Picture>()));
        }
        UiKit.Button(panel, "Close", "BACK", UiKit.Bottom, new Vector2(260, 64), UiKit.ButtonGreen, new Vector2(0, -24), 32)
            .AsBack().AsDefault().Bind(choice.Close);
        dialog.Hide();

        UiKit.Button(body, "LanguageButton", "LANGUAGE", new Vector2(1, 0), new Vector2(230, 50), UiKit.ButtonBlue, new Vector2(-24, 18), 24)
            .Bind(choice.Open);
        return choice;
    }

    /// <summary>The system's locale, as the environment names it; only the order of the list follows it.</summary>
    public static string? SystemLocale(EngineServices services) =>
        services.Environment("LC_ALL") is { Length: > 0 } all ? all
            : services.Environment("LC_MESSAGES") is { Length: > 0 } messages ? messages
            : services.Environment("LANG");
}
