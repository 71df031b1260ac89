using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of what leaves the machine: whether play statistics may be shared.</summary>
public static class PrivacyPage
{
    private const float ButtonWidth = 200;

    public static void Fill(Node page, SettingsScreen screen)
    {
        var rows = new SettingsRows(page, screen, SettingsPanel.PageTop);
        var row = rows.Next("AnalyticsConsentRow", "SHARE STATISTICS");
        bool[] answers = [true, false];
        for (int i = 0; i < answers.Length; i++)
        {
            var button = UiKit.Button(row, answers[i] ? "ShareYes" : "ShareNo", answers[i] ? "YES" : "NO", Vector2.Zero,
                new Vector2(ButtonWidth, SettingsRows.RowHeight), SettingsScreen.NotChosen,
                new Vector2(SettingsRows.Controls + i * (ButtonWidth + SettingsRows.Gap), 0), 24);
            button.Bind(screen.ChooseConsent, answers[i]);
            screen.ConsentButtons.Add(button.Node.Require<Picture>());
        }
        rows.Note("PrivacyNote", "With YES, anonymous play statistics (menu and level events, the level and the game's version, under a random "
            + "install id) are sent to the game's maker. NO sends nothing and deletes what was waiting to be sent and the install id. "
            + "Your own record, analytics.jsonl, stays in the game's data folder either way.", 110);
    }
}
