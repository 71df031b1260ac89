using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings' answer to sharing play statistics: YES and NO, the one given lit, neither before the player answers.</summary>
public static class PrivacySection
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    public const float Width = 204;
    private const float ButtonWidth = 98, ButtonHeight = 48, Gap = 8;

    public static void Build(Node body, SettingsScreen screen, Vector2 at)
    {
        var section = UiKit.Box(body, "Privacy", TopLeft, new Vector2(Width, 30 + ButtonHeight), at);
        UiKit.Text(section, "Label", "SHARE STATISTICS", 18, TopLeft, new Vector2(Width, 26), Vector2.Zero, UiKit.AccentYellow, bold: true, align: 0);
        bool[] answers = [true, false];
        for (int i = 0; i < answers.Length; i++)
        {
            var button = UiKit.Button(section, answers[i] ? "ShareYes" : "ShareNo", answers[i] ? "YES" : "NO", TopLeft, new Vector2(ButtonWidth, ButtonHeight),
                SettingsScreen.NotChosen, new Vector2(i * (ButtonWidth + Gap), 30), 24);
            button.Bind(screen.ChooseConsent, answers[i]);
            screen.ConsentButtons.Add(button.Node.Require<Picture>());
        }
    }
}
