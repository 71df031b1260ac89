using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>
/// The settings panel, built hidden onto a canvas: a row of tabs under the title, one page of rows
/// at a time, reset and back along the bottom. Every control is a plain button. Sizes are in
/// 1280×720 reference pixels; the panel covers the screen behind it.
/// </summary>
public static class SettingsPanel
{
    public static readonly Vector2 BodySize = new(1200, 680);
    private static readonly Color Body = UiKit.PanelColor.WithAlpha(1);

    /// <summary>Where a page's first row goes, under the tabs.</summary>
    public const float PageTop = 140;

    private const float TabsY = 68, TabHeight = 52, TabsWidth = 1128, TabGap = 8;

    /// <summary>The pages in tab order: the tab's caption, the page's name and what goes on it.</summary>
    private static readonly (string Caption, string Name, Action<Node, SettingsScreen> Fill)[] Pages =
    [
        ("SOUND", "SoundPage", SoundPage.Fill),
        ("CONTROLS", "ControlsPage", ControlsPage.Fill),
        ("KEYS", "KeysPage", KeysPage.Fill),
        ("DRIVING", "DrivingPage", DrivingPage.Fill),
        ("ACCESSIBILITY", "AccessibilityPage", AccessibilityPage.Fill),
        ("GRAPHICS", "GraphicsPage", GraphicsPage.Fill),
        ("PRIVACY", "PrivacyPage", PrivacyPage.Fill),
        ("REPLAYS", "ReplaysPage", ReplaysPage.Fill),
        ("LANGUAGE", "LanguagePage", LanguagePage.Fill),
    ];

    /// <summary>
    /// Adds the panel to <paramref name="canvas"/> (on top of what is there) and returns its script; bind
    /// an opening button to <see cref="SettingsScreen.Open"/>. <paramref name="covered"/> is hidden while
    /// it is open.
    /// </summary>
    public static SettingsScreen Build(Node canvas, Node covered, AudioClip? click)
    {
        var root = canvas.AddChild("Settings");
        root.Add(new UiRect { Stretch = true });
        UiKit.Shade(root, "Shade", 0.6f);
        root.Add(new AudioEmitter());
        var screen = root.Add(new SettingsScreen { Covered = covered, Click = click });
        screen.Keys = root.Add(new KeyRemap());

        var body = UiKit.Panel(root, "Body", UiKit.Centre, BodySize, Body, rounding: 26);
        body.AtUiScale().Require<UiRect>().FitsParent = true;
        UiKit.Text(body, "Title", "SETTINGS", 42, UiKit.Top, new Vector2(600, 52), new Vector2(0, 10), UiKit.AccentYellow, bold: true);

        float tabWidth = (TabsWidth - (Pages.Length - 1) * TabGap) / Pages.Length;
        for (int i = 0; i < Pages.Length; i++)
        {
            var (caption, name, fill) = Pages[i];
            var tab = UiKit.Button(body, name[..^4] + "Tab", caption, Vector2.Zero, new Vector2(tabWidth, TabHeight), SettingsScreen.TabHidden,
                new Vector2((BodySize.X - TabsWidth) / 2 + i * (tabWidth + TabGap), TabsY), 22);
            tab.Bind(screen.ShowPage, i);
            // eight tabs leave little room: a long caption takes two lines before it shrinks
            tab.Node.Child(0).Require<Label>().Wrap = true;
            screen.Tabs.Add(new TabView(tab.Node.Require<Picture>(), tab.Node.Child(0).Require<Label>()));
            var page = SettingsRows.Page(body, name);
            fill(page, screen);
            page.Hide();
            screen.Pages.Add(page);
        }

        UiKit.Button(body, "ResetDefaults", "RESET TO DEFAULTS", UiKit.Bottom, new Vector2(380, 60), UiKit.ButtonBlue, new Vector2(-160, -14), 28)
            .Bind(screen.ResetToDefaults);
        UiKit.Button(body, "Back", "BACK", UiKit.Bottom, new Vector2(260, 60), UiKit.ButtonGreen, new Vector2(190, -14), 32)
            .AsBack().Bind(screen.Back);

        root.Hide();
        return screen;
    }
}
