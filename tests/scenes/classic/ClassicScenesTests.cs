using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Classic;

namespace SchoolBus.Tests.Scenes.Classic;

public class ClassicScenesTests
{
    private static TestWorld Game(float fps = 50f)
    {
        var world = new TestWorld(fps: fps);
        GameScenes.RegisterAll(world.Engine.Scenes);
        return world;
    }

    private static void Press(TestWorld world, string path) =>
        (world.Current.FindPath(path) ?? throw new InvalidOperationException("no node at " + path)).Require<TapButton>().Press();

    [Fact]
    public void The_older_scenes_are_listed_but_never_open_the_game()
    {
        var scenes = Game().Engine.Scenes.SceneList;
        Assert.Contains(ClassicScenes.MainMenu, scenes);
        Assert.Contains(ClassicScenes.LevelSelection, scenes);
        Assert.Contains(ClassicScenes.GamePlay, scenes);
        Assert.DoesNotContain(scenes[0], new[] { ClassicScenes.MainMenu, ClassicScenes.LevelSelection, ClassicScenes.GamePlay });
    }

    [Fact]
    public void Menu_to_level_choice_to_a_level_and_back_home()
    {
        var world = Game();
        world.Load(ClassicScenes.MainMenu);
        world.Frames(1);
        Press(world, "Canvas/Buttons/Play");
        world.Frames(1);
        Assert.Equal(ClassicScenes.LevelSelection, world.Current.Name);

        Press(world, "Canvas/Levels/Level3");
        world.Frames(2);
        Assert.Equal(ClassicScenes.GamePlay, world.Current.Name);
        Assert.Equal(3, world.Prefs.GetInt("LevelNo"));
        Assert.Equal("2:00", world.Current.FindPath("Canvas/TimeBox/TimerText")!.Require<Label>().Text);

        Press(world, "Canvas/PauseButton");
        Assert.Equal(0f, world.Engine.Time.Scale);
        Press(world, "Canvas/Dialogs/Pause/Body/Home");
        world.Frames(1);
        Assert.Equal(ClassicScenes.MainMenu, world.Current.Name);
        Assert.Equal(1f, world.Engine.Time.Scale);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_level_fails_when_the_clock_runs_out_after_go()
    {
        var world = Game(fps: 10);
        world.Prefs.SetInt("LevelNo", 5);
        world.Load(ClassicScenes.GamePlay);
        world.Frames(1);
        Press(world, "Canvas/Intro/Body/Go");
        Assert.False(world.Current.FindPath("Canvas/Intro")!.Active);

        world.Seconds(119.5);
        Assert.Equal(1f, world.Engine.Time.Scale);
        world.Seconds(1);
        Assert.True(world.Current.FindPath("Canvas/Dialogs/LeveFail")!.Active);
        Assert.Equal(0f, world.Engine.Time.Scale);
        Assert.False(world.Current.FindPath("World/Bus/All Audio Sources")!.Active);
    }

    [Theory]
    [InlineData(18, false)]
    [InlineData(19, true)]
    public void Knocks_that_spend_the_bus_health_fail_the_level(int knocks, bool fails)
    {
        var world = Game();
        world.Prefs.SetInt("LevelNo", 2);
        world.Load(ClassicScenes.GamePlay);
        world.Frames(1);
        var bus = world.Current.FindPath("World/Bus")!;
        var wall = world.Current.FindPath("World/City")!;
        for (int i = 0; i < knocks; i++) bus.Require<HealthController>().CollisionBegan(wall);

        world.Frames(1);
        Assert.Equal(fails, world.Current.FindPath("Canvas/Dialogs/LevelFail")!.Active);
        Assert.Equal(fails ? 0f : 1f, world.Engine.Time.Scale);
    }
}
