using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Menus;

public class MainMenuScriptTests
{
    private static readonly AudioClip Click = new("click", new float[10]);
    private static readonly AudioClip PauseSound = new("pause", new float[10]);

    /// <summary>The menu's panels, animated buttons and music camera, with a stand-in level selection to load.</summary>
    private sealed class Menu
    {
        public Menu(Action<TestWorld>? before = null)
        {
            World = new TestWorld();
            before?.Invoke(World);
            World.Register("Main_Menu", Build);
            World.Register("LevelSelection_sir", s => s.AddRoot("Levels"));
            World.Load("Main_Menu");
            World.Frames(1);
        }

        public TestWorld World { get; }
        public MainMenuScript Script { get; private set; } = null!;
        public Node Main { get; private set; } = null!;
        public Node Exit { get; private set; } = null!;
        public Node Dialog { get; private set; } = null!;
        public Node Play { get; private set; } = null!;
        public AudioEmitter Music { get; private set; } = null!;
        public AudioEmitter Own { get; private set; } = null!;

        private static Node Animated(Node parent, string name, string clip)
        {
            var node = parent.AddChild(name);
            node.Add(new AnimationPlayer()).Add(new AnimationClip(clip) { Tracks = { new Track(TrackTarget.Scale).At(0, 1, 1, 1).At(0.5f, 1.2f, 1.2f, 1) } });
            return node;
        }

        private void Build(Scene s)
        {
            var camera = s.AddRoot("Main Camera");
            camera.Add(new ViewCamera());
            Music = camera.Add(new AudioEmitter { Loop = new AudioClip("music", new float[10]) });
            var canvas = s.AddRoot("Canvas");
            Main = canvas.AddChild("Main");
            Play = Animated(Main, "Play", "PlayScaleAnim");
            Exit = Animated(canvas, "Exit", "End");
            Exit.Hide();
            Dialog = canvas.AddChild("Rate_us");
            var yes = Animated(Dialog, "Yes", "ExitYesAnim");
            var no = Animated(Dialog, "No", "ExitNoAnim");
            Dialog.Hide();
            var menu = s.AddRoot("Menu");
            Own = menu.Add(new AudioEmitter());
            Script = menu.Add(new MainMenuScript
            {
                Rate_us = Dialog,
                Exit = Exit,
                main = Main,
                ExitNo = no,
                ExitYes = yes,
                PlayAnim = Play,
                buttonsound = Click,
                MainCam = camera,
                Pausesound = PauseSound,
            });
        }

        /// <summary>Main panel, exit dialog and music, as "+" (shown / on) or "-".</summary>
        public string State => $"main{Sign(Main.ActiveSelf)} dialog{Sign(Dialog.ActiveSelf)} music{Sign(Music.Enabled)}";

        private static char Sign(bool on) => on ? '+' : '-';

        public IEnumerable<string> Events => World.Analytics.Events.Select(e => e.Name + "|" + e.Value);
    }

    [Fact]
    public void The_play_button_draws_attention_six_seconds_after_the_menu_opens_even_after_a_pause()
    {
        var menu = new Menu(w => w.Engine.Time.Scale = 0);
        Assert.Equal(1f, menu.World.Engine.Time.Scale);
        menu.World.Seconds(5.9);
        Assert.Null(menu.Play.Require<AnimationPlayer>().Playing);
        menu.World.Seconds(0.1);
        Assert.Equal("PlayScaleAnim", menu.Play.Require<AnimationPlayer>().Playing);
    }

    [Fact]
    public void Play_silences_the_music_reports_and_opens_the_level_selection_a_second_later()
    {
        var menu = new Menu();
        menu.World.Seconds(2);
        menu.Script.onPlay();
        Assert.False(menu.Music.Enabled);
        Assert.Equal(new[] { "Play |" }, menu.Events);
        Assert.Equal(1, menu.World.Audio.CountOf(Click));
        Assert.Same(menu.Own, menu.World.Audio.Played.Single().Source);

        menu.World.Seconds(0.9);
        Assert.Equal("Main_Menu", menu.World.Current.Name);
        menu.World.Seconds(0.1);
        Assert.Equal("LevelSelection_sir", menu.World.Current.Name);
    }

    [Fact]
    public void Exit_hides_the_menu_and_opens_the_dialog_a_second_later()
    {
        var menu = new Menu();
        menu.Script.onExit();
        Assert.Equal("main- dialog- music-", menu.State);
        Assert.Equal("End", menu.Exit.Require<AnimationPlayer>().Playing);
        menu.World.Seconds(0.9);
        Assert.Equal("main- dialog- music-", menu.State);
        menu.World.Seconds(0.1);
        Assert.Equal("main- dialog+ music-", menu.State);
        Assert.Equal(1, menu.World.Audio.CountOf(PauseSound));
    }

    [Theory]
    [InlineData(nameof(MainMenuScript.No), "main+ dialog+ music-", "main+ dialog- music+", false)]
    [InlineData(nameof(MainMenuScript.Close_button), "main+ dialog- music+", "main+ dialog- music+", false)]
    [InlineData(nameof(MainMenuScript.Yes), "main- dialog+ music-", "main- dialog+ music-", true)]
    public void The_exit_dialog_answers(string answer, string atOnce, string secondLater, bool quits)
    {
        var menu = new Menu();
        menu.Script.onExit();
        menu.World.Seconds(1);
        typeof(MainMenuScript).GetMethod(answer)!.Invoke(menu.Script, null);
        Assert.Equal(atOnce, menu.State);
        menu.World.Seconds(0.9);
        Assert.Equal(atOnce, menu.State);
        Assert.False(menu.World.Engine.QuitRequested);
        menu.World.Seconds(0.1);
        Assert.Equal(secondLater, menu.State);
        Assert.Equal(quits, menu.World.Engine.QuitRequested);
        Assert.Equal(2, menu.World.Audio.CountOf(Click));
    }

    [Fact]
    public void The_plain_exit_panel_swaps_with_the_menu_silently()
    {
        var menu = new Menu();
        menu.Script.Exit1();
        Assert.False(menu.Main.ActiveSelf);
        Assert.True(menu.Exit.ActiveSelf);
        menu.Script.NO1();
        Assert.True(menu.Main.ActiveSelf);
        Assert.False(menu.Exit.ActiveSelf);
        Assert.Empty(menu.World.Audio.Played);
        Assert.DoesNotContain(menu.World.Engine.Delayed.Pending, c => c.Target == menu.Script && c.MethodName != "AnimWait");
    }

    [Theory]
    [InlineData(nameof(MainMenuScript.onPlay), "Play ")]
    [InlineData(nameof(MainMenuScript.Exit1), "Exit ")]
    [InlineData(nameof(MainMenuScript.Rateus1), "Rate ")]
    [InlineData(nameof(MainMenuScript.More1), "More ")]
    [InlineData(nameof(MainMenuScript.Yes), "Exit_Yes")]
    [InlineData(nameof(MainMenuScript.NO1), "Exit_No")]
    public void Each_report_carries_its_exact_name_and_an_empty_value(string operation, string eventName)
    {
        var menu = new Menu();
        typeof(MainMenuScript).GetMethod(operation)!.Invoke(menu.Script, null);
        Assert.Equal(new[] { eventName + "|" }, menu.Events);
    }

    [Fact]
    public void The_store_buttons_open_the_rate_and_developer_pages()
    {
        var menu = new Menu();
        menu.Script.Rateus1();
        menu.Script.More1();
        Assert.Equal(new[] { StoreLinks.Defaults.Rate, StoreLinks.Defaults.MoreGames }, menu.World.Links.Opened);
    }
}
