using System.Text;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Menus;

public class ConsentCardTests
{
    /// <summary>The real main menu with its settings kept in a data folder and an analytics package that hears the answer.</summary>
    private sealed class Menu
    {
        public readonly MemoryDataFolder Files = new();
        public readonly Answers Analytics = new();
        public readonly TestWorld World;

        public Menu(string? settings = null, int windowWidth = 1280, int windowHeight = 720)
        {
            if (settings != null) Files.Files[SettingsFile.FileName] = Encoding.UTF8.GetBytes(settings);
            var log = new MemoryLog();
            World = new TestWorld(services: new EngineServices
            {
                Log = log,
                Audio = new SilentAudio(),
                Analytics = Analytics,
                Files = Files,
                Settings = SettingsFile.Load(Files, log),
            });
            World.Services.Screen.Set(ScreenFit.For(windowWidth, windowHeight));
            GameScenes.RegisterAll(World.Engine.Scenes);
            World.Load(GameScenes.MainMenu);
            World.Frames(1);
        }

        public Node Card => World.Current.FindPath("Canvas/ConsentCard")!;

        public string Saved => Encoding.UTF8.GetString(Files.Files[SettingsFile.FileName]);

        /// <summary>The settings opened from the menu, on their privacy page.</summary>
        public void OpenPrivacy()
        {
            foreach (var path in new[] { "Canvas/main/SettingsButton", "Canvas/Settings/Body/PrivacyTab" })
            {
                World.Current.FindPath(path)!.Require<TapButton>().Press();
                World.Frames(1);
            }
        }

        /// <summary>An answer's button on the privacy page.</summary>
        public Node Answer(string name) => World.Current.FindPath("Canvas/Settings/Body/PrivacyPage/AnalyticsConsentRow/" + name)!;

        public void Pad(PadButton button)
        {
            World.Engine.Input.SetButton(button, true);
            World.Frames(1);
            World.Engine.Input.SetButton(button, false);
            World.Frames(1);
        }
    }

    private sealed class Answers : IAnalytics
    {
        public readonly List<bool> Given = new();
        public void LevelEvent(string name, string value) { }
        public void ConsentChanged(bool consent) => Given.Add(consent);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Unanswered_the_card_shows_beside_the_menu_and_covers_no_button(int width, int height)
    {
        var menu = new Menu(windowWidth: width, windowHeight: height);
        Assert.True(menu.Card.ActiveInTree);
        Assert.Equal(ConsentCard.Question, menu.Card.Find("Question")!.Require<Label>().Text);

        var card = UiLayout.BoxOf(menu.Card);
        var screen = UiLayout.ScreenOf(menu.World.Current);
        Assert.Equal(card, card.Intersect(screen));
        foreach (var button in menu.World.Current.AllParts<TapButton>())
        {
            if (!button.Node.ActiveInTree || menu.Card.SelfAndDescendants().Contains(button.Node)) continue;
            var box = UiLayout.BoxOf(button.Node);
            Assert.True(card.Intersect(box).Width == 0 || card.Intersect(box).Height == 0, $"the card covers {button.Node.Path}");
            Assert.Same(button, UiLayout.ButtonAt(menu.World.Current, box.Center));
        }
    }

    [Theory]
    [InlineData("""{ "analyticsConsent": true }""")]
    [InlineData("""{ "analyticsConsent": false }""")]
    public void Once_answered_the_card_is_not_shown_again(string settings)
    {
        var menu = new Menu(settings);
        Assert.False(menu.Card.ActiveInTree);
    }

    [Theory]
    [InlineData("ConsentYes", true)]
    [InlineData("ConsentNo", false)]
    public void An_answer_is_kept_told_to_the_analytics_and_puts_the_card_away(string button, bool consent)
    {
        var menu = new Menu();
        menu.Card.Find(button)!.Require<TapButton>().Press();
        menu.World.Frames(1);

        Assert.False(menu.Card.ActiveInTree);
        Assert.Equal(new[] { consent }, menu.Analytics.Given);
        Assert.Contains($"\"analyticsConsent\": {(consent ? "true" : "false")}", menu.Saved);
        // the menu goes on as before
        Assert.Equal(GameScenes.MainMenu, menu.World.Current.Name);
    }

    [Fact]
    public void The_keyboard_reaches_the_answers_and_the_menu_still_opens_on_Play()
    {
        var menu = new Menu();
        var focus = menu.World.Services.Focus;
        menu.World.Tap(InputKey.Down);
        Assert.Equal("Play", focus.Showing!.Node.Name);

        var no = menu.Card.Find("ConsentNo")!.Require<TapButton>();
        for (int i = 0; i < 12 && focus.Showing != no; i++) menu.World.Tap(InputKey.Tab);
        Assert.Same(no, focus.Showing);
        menu.World.Tap(InputKey.Enter);
        Assert.Equal(new[] { false }, menu.Analytics.Given);
        Assert.False(menu.Card.ActiveInTree);
        // the focus goes back to a menu button, not into the hidden card
        Assert.True(focus.Showing == null || focus.Showing.Node.ActiveInTree);
    }

    [Fact]
    public void The_gamepad_reaches_the_answers_with_the_d_pad_and_takes_one_with_A()
    {
        var menu = new Menu();
        var focus = menu.World.Services.Focus;
        menu.Pad(PadButton.DpadLeft);
        for (int i = 0; i < 8 && !OnCard(menu, focus.Showing); i++) menu.Pad(PadButton.DpadLeft);
        Assert.True(OnCard(menu, focus.Showing), $"the d-pad stopped at {focus.Showing?.Node.Path}");

        string name = focus.Showing!.Node.Name;
        menu.Pad(PadButton.A);
        Assert.Equal(new[] { name == "ConsentYes" }, menu.Analytics.Given);
    }

    private static bool OnCard(Menu menu, TapButton? button) => button != null && menu.Card.SelfAndDescendants().Contains(button.Node);

    [Fact]
    public void An_answer_given_on_the_settings_screen_puts_the_card_away_too()
    {
        var menu = new Menu();
        menu.OpenPrivacy();
        menu.Answer("ShareYes").Require<TapButton>().Press();
        menu.World.Current.FindPath("Canvas/Settings/Body/Back")!.Require<TapButton>().Press();
        menu.World.Frames(1);

        Assert.Equal(new[] { true }, menu.Analytics.Given);
        Assert.False(menu.Card.ActiveInTree);
    }

    [Fact]
    public void The_settings_show_the_answer_lit_and_neither_before_one_is_given()
    {
        var menu = new Menu();
        menu.OpenPrivacy();
        Color Lit(string answer) => menu.Answer(answer).Require<Picture>().Color;
        Assert.Equal((SettingsScreen.NotChosen, SettingsScreen.NotChosen), (Lit("ShareYes"), Lit("ShareNo")));

        menu.Answer("ShareNo").Require<TapButton>().Press();
        Assert.Equal((SettingsScreen.NotChosen, SettingsScreen.Chosen), (Lit("ShareYes"), Lit("ShareNo")));
        menu.Answer("ShareYes").Require<TapButton>().Press();
        Assert.Equal((SettingsScreen.Chosen, SettingsScreen.NotChosen), (Lit("ShareYes"), Lit("ShareNo")));
        Assert.Equal(new[] { false, true }, menu.Analytics.Given);
        Assert.Contains("\"analyticsConsent\": true", menu.Saved);
    }
}
