using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Menus;

public class GameControllerTests
{
    private sealed class Rig
    {
        public required TestWorld World;
        public required GameController Controller;
        public required Picture Health;
        public required Node Dialogs;
        public required Node Loading;
        public Node Panel(string name) => Dialogs.Children.Single(c => c.Name == name);
        public float Scale => World.Engine.Time.Scale;
    }

    private static readonly AudioClip Click = new("click", new float[10]);

    private static Rig Build(bool otherScenes = true)
    {
        GameController? controller = null;
        Picture? health = null;
        Node? dialogs = null, loading = null;
        var world = new TestWorld(s =>
        {
            var camera = s.AddRoot("Main Camera");
            camera.Add(new ViewCamera());
            camera.Add(new AudioEmitter());
            var ui = s.AddRoot("Canvas");
            health = ui.AddChild("HealthBar").Add(new Picture());
            dialogs = ui.AddChild("Dialogs");
            foreach (var name in new[] { "Pause", "LevelComplete", "LevelFail", "LeveFail", "RateUs" })
                dialogs.AddChild(name).Hide();
            loading = ui.AddChild("Loading");
            loading.Hide();
            controller = s.AddRoot("GameController").Add(new GameController
            {
                Dialogs = dialogs,
                LoadingImage = loading,
                Buttonaudio = Click,
                HealthBar = health,
            });
        });
        if (otherScenes)
        {
            world.Register(GameController.GamePlayScene, s => s.AddRoot("Road"));
            world.Register(GameController.MenuScene, s => s.AddRoot("Menu"));
        }
        world.Frames(1);
        return new Rig { World = world, Controller = controller!, Health = health!, Dialogs = dialogs!, Loading = loading! };
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(10, 1)]
    [InlineData(null, 1)]
    public void Next_counts_ten_levels_and_reloads_the_level_scene(int? stored, int expected)
    {
        var rig = Build();
        if (stored is int v) rig.World.Prefs.SetInt("LevelNo", v);
        rig.World.Engine.Time.Scale = 0;

        rig.Controller.OnNext();
        Assert.Equal(expected, rig.World.Prefs.GetInt("LevelNo"));
        Assert.Equal(1f, rig.Scale);
        Assert.True(rig.Loading.Active);
        Assert.Equal(1, rig.World.Audio.CountOf(Click));
        rig.World.Frames(1);
        Assert.Equal(GameController.GamePlayScene, rig.World.Current.Name);
    }

    public static TheoryData<float, bool> HealthLeft()
    {
        float afterHits(int hits)
        {
            float fill = 1f;
            for (int i = 0; i < hits; i++) fill -= 0.05f;
            return fill;
        }
        return new() { { 0.06f, false }, { 0.05f, true }, { afterHits(18), false }, { afterHits(19), true }, { 0f, true } };
    }

    [Theory]
    [MemberData(nameof(HealthLeft))]
    public void A_spent_health_bar_fails_the_level_in_the_next_frame(float fill, bool fails)
    {
        var rig = Build();
        rig.Health.FillAmount = fill;
        rig.World.Frames(1);
        Assert.Equal(fails, rig.Panel("LevelFail").Active);
        Assert.Equal(fails ? 0f : 1f, rig.Scale);
    }

    [Theory]
    [InlineData(GameController.GamePlayScene)]
    [InlineData(GameController.MenuScene)]
    public void Restart_or_home_after_a_failure_starts_the_next_scene_running(string scene)
    {
        var rig = Build();
        rig.Health.FillAmount = 0f;
        rig.World.Frames(1);
        Assert.Equal(0f, rig.Scale);

        if (scene == GameController.GamePlayScene) rig.Controller.OnRestart();
        else rig.Controller.OnHome();
        rig.World.Frames(1);

        Assert.Equal(scene, rig.World.Current.Name);
        Assert.Equal(1f, rig.Scale);
        double before = rig.World.Engine.Time.Game;
        rig.World.Frames(2);
        Assert.True(rig.World.Engine.Time.Game > before, "game time stands still in the next scene");
    }

    [Fact]
    public void Resume_after_a_failure_lasts_one_frame_at_most()
    {
        var rig = Build();
        rig.Health.FillAmount = 0.05f;
        rig.World.Frames(1);
        rig.Controller.OnPause();

        rig.Controller.OnResume();
        Assert.Equal(1f, rig.Scale);
        Assert.False(rig.Panel("Pause").Active);
        rig.World.Frames(1);
        Assert.Equal(0f, rig.Scale);
        Assert.True(rig.Panel("LevelFail").Active);
    }

    [Fact]
    public void Pause_then_resume_stops_and_restarts_game_time()
    {
        var rig = Build();
        rig.Controller.OnPause();
        Assert.Equal(0f, rig.Scale);
        Assert.True(rig.Panel("Pause").Active);
        rig.Controller.OnResume();
        Assert.Equal(1f, rig.Scale);
        Assert.False(rig.Panel("Pause").Active);
        Assert.Equal(2, rig.World.Audio.CountOf(Click));
    }

    [Fact]
    public void The_two_failed_panels_answer_to_their_own_names()
    {
        var rig = Build();
        rig.Controller.OnLevelFail();
        Assert.True(rig.Panel("LeveFail").Active);
        Assert.False(rig.Panel("LevelFail").Active);
        Assert.Equal(1f, rig.Scale);
        Assert.Equal(0, rig.World.Audio.CountOf(Click));
    }

    [Fact]
    public void Loading_a_scene_the_build_lacks_is_logged_and_keeps_the_running_one()
    {
        var rig = Build(otherScenes: false);
        var running = rig.World.Current;
        rig.Controller.OnPause();

        rig.Controller.OnHome();
        rig.World.Frames(5);
        Assert.Same(running, rig.World.Current);
        Assert.Contains(rig.World.Log.Lines, l => l.Contains("'MainMenu'"));
        Assert.Empty(rig.World.Log.Errors);
        Assert.Equal(1f, rig.Scale);

        rig.Controller.OnPause();
        Assert.True(rig.Panel("Pause").Active);
    }
}
