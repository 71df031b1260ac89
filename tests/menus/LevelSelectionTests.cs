using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Menus;

public class LevelSelectionTests
{
    private static readonly AudioClip Click = new("click", new float[10]);

    /// <summary>The screen with eight bare level buttons, a camera to click through and stand-ins for the scenes it loads.</summary>
    private sealed class Screen
    {
        public Screen(int? storedUnlocks = null, int? storedLevel = null)
        {
            World = new TestWorld();
            if (storedUnlocks is { } u) World.Prefs.SetInt("UnlockLevels", u);
            if (storedLevel is { } l) World.Prefs.SetInt("LevelNo", l);
            World.Register("Levels", Build);
            World.Register("RCC City", s => s.AddRoot("City"));
            World.Register("Main_Menu", s => s.AddRoot("Menu"));
            World.Load("Levels");
            World.Frames(1);
        }

        public TestWorld World { get; }
        public LevelSelection Script { get; private set; } = null!;
        public Node[] Buttons { get; private set; } = [];
        public Node Loading { get; private set; } = null!;
        public Node Next { get; private set; } = null!;
        public Node Back { get; private set; } = null!;

        private void Build(Scene s)
        {
            var camera = s.AddRoot("Main Camera");
            camera.Add(new ViewCamera());
            camera.Add(new AudioEmitter());
            var canvas = s.AddRoot("Canvas");
            Buttons = Enumerable.Range(1, 8).Select(i =>
            {
                var button = canvas.AddChild("Level" + i);
                button.Add(new Picture());
                button.AddChild("Lock").AddChild("Marker").Hide();
                return button;
            }).ToArray();
            Loading = canvas.AddChild("Loading");
            Loading.Hide();
            Next = canvas.AddChild("Next");
            Next.Hide();
            Back = canvas.AddChild("Back");
            Back.Add(new AnimationPlayer()).Add(new AnimationClip("BackAnim") { Tracks = { new Track(TrackTarget.Scale).At(0, 1, 1, 1).At(0.3f, 0.9f, 0.9f, 1) } });
            Script = s.AddRoot("LevelSelection").Add(new LevelSelection
            {
                Level = Buttons,
                Loading = Loading,
                Back = Back,
                next_button = Next,
                butsound = Click,
            });
        }

        public bool Locked(int level) => Buttons[level - 1].Child(0).ActiveSelf;
        public bool Marked(int level) => Buttons[level - 1].Child(0).Child(0).ActiveInTree;
        public Color ColorOf(int level) => Buttons[level - 1].Require<Picture>().Color;
        public int Unlocks => World.Prefs.GetInt("UnlockLevels");
        public string Layout => string.Concat(Enumerable.Range(1, 8).Select(l => Marked(l) ? 'M' : Locked(l) ? 'L' : 'o'));
    }

    // o = open, L = locked, M = locked with the unlock marker
    [Theory]
    [InlineData(null, 1, "oMLLLLLL")]
    [InlineData(0, 1, "oMLLLLLL")]
    [InlineData(5, 5, "oooooMLL")]
    [InlineData(8, 8, "oooooooo")]
    [InlineData(9, 9, "oooooooo")]
    [InlineData(-1, -1, "LLLLLLLL")]
    public void Opening_shows_the_stored_unlocks_and_marks_the_first_locked_level(int? stored, int storedAfter, string layout)
    {
        var screen = new Screen(stored);
        Assert.Equal(layout, screen.Layout);
        Assert.Equal(storedAfter, screen.Unlocks);
    }

    [Theory]
    [InlineData(3, 4, "ooooMLLL")]
    [InlineData(7, 8, "oooooooo")]
    [InlineData(8, 8, "oooooooo")]
    [InlineData(9, 9, "oooooooo")]
    public void Unlocking_the_next_level_opens_it_and_moves_the_marker(int stored, int storedAfter, string layout)
    {
        var screen = new Screen(stored);
        screen.Script.unLockNectLevel();
        Assert.Equal(layout, screen.Layout);
        Assert.Equal(storedAfter, screen.Unlocks);
        Assert.Empty(screen.World.Analytics.Events);
        Assert.Equal(0, screen.World.Audio.CountOf(Click));
    }

    [Fact]
    public void A_locked_level_ignores_the_tap()
    {
        var screen = new Screen(2);
        screen.Script.OnLevelSelect(3);
        Assert.False(screen.Next.ActiveSelf);
        Assert.All(Enumerable.Range(1, 8), l => Assert.Equal(LevelSelection.Unselected, screen.ColorOf(l)));
        Assert.Empty(screen.World.Analytics.Events);
        Assert.Equal(0, screen.World.Audio.CountOf(Click));
    }

    [Fact]
    public void Selecting_moves_the_gray_highlight_and_reports_the_level_started_last()
    {
        var screen = new Screen(8, storedLevel: 6);
        screen.Buttons[0].Require<Picture>().Color = LevelSelection.Selected;

        screen.Script.OnLevelSelect(3);
        Assert.Equal(LevelSelection.Unselected, screen.ColorOf(1));
        Assert.Equal(LevelSelection.Selected, screen.ColorOf(3));
        Assert.True(screen.Next.ActiveSelf);

        screen.Script.OnLevelSelect(5);
        Assert.Equal(LevelSelection.Unselected, screen.ColorOf(3));
        Assert.Equal(LevelSelection.Selected, screen.ColorOf(5));

        screen.Script.OnLevelSelect(5);
        Assert.Equal(LevelSelection.Selected, screen.ColorOf(5));

        Assert.Equal(3, screen.World.Audio.CountOf(Click));
        Assert.Equal(Enumerable.Repeat(new AnalyticsEvent("Select_Level", "6"), 3), screen.World.Analytics.Events);
    }

    [Fact]
    public void Play_with_nothing_selected_stores_and_loads_nothing_but_hides_the_play_button()
    {
        var screen = new Screen(3);
        screen.Next.Show();
        screen.Script.next();
        screen.World.Seconds(11);
        Assert.False(screen.Next.ActiveSelf);
        Assert.False(screen.Loading.ActiveSelf);
        Assert.False(screen.World.Prefs.HasKey("LevelNo"));
        Assert.Equal("Levels", screen.World.Current.Name);
    }

    [Fact]
    public void Play_stores_the_level_at_once_and_loads_the_city_ten_seconds_later()
    {
        var screen = new Screen(4);
        screen.Script.OnLevelSelect(3);
        screen.Script.next();
        Assert.Equal(3, screen.World.Prefs.GetInt("LevelNo"));
        Assert.True(screen.Loading.ActiveSelf);
        Assert.False(screen.Next.ActiveSelf);

        screen.World.Seconds(9.9);
        Assert.Equal("Levels", screen.World.Current.Name);
        screen.World.Seconds(0.1);
        Assert.Equal("RCC City", screen.World.Current.Name);
    }

    [Fact]
    public void Opening_restarts_a_game_clock_the_city_left_paused()
    {
        var screen = new Screen(1);
        screen.World.Engine.Time.Scale = 0;
        screen.World.Load("Levels");
        screen.World.Frames(1);
        Assert.Equal(1f, screen.World.Engine.Time.Scale);
    }

    [Fact]
    public void Back_reports_at_once_and_returns_to_the_menu_after_two_seconds()
    {
        var screen = new Screen();
        screen.Script.onBack();
        Assert.Equal("BackAnim", screen.Back.Require<AnimationPlayer>().Playing);
        Assert.Equal(new[] { new AnalyticsEvent("Level_Back", "") }, screen.World.Analytics.Events);

        screen.World.Seconds(1.9);
        Assert.Equal("Levels", screen.World.Current.Name);
        screen.World.Seconds(0.1);
        Assert.Equal("Main_Menu", screen.World.Current.Name);
    }
}
