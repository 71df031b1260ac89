using System.Runtime.CompilerServices;
using SchoolBus.Bench;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Bench;

public class SoakDriverTests
{
    [Fact]
    public void A_round_plays_a_level_restarts_it_goes_on_to_the_next_and_lets_every_scene_go()
    {
        var log = new MemoryLog();
        var engine = OpenAtMenu(log);
        var driver = new SoakDriver(engine);
        var visited = new List<string>();
        var scenes = new List<WeakReference>();

        // ten frames a second keep the test short; three countdowns bound it
        while (driver.Rounds < 1 && engine.Time.Real < 3 * 300)
        {
            Note(engine, visited, scenes);
            driver.BeforeFrame();
            engine.Frame(0.1f);
        }
        // a few frames in the menu, for what the last frame of the city still held (its pass of scripts)
        for (int i = 0; i < 3; i++)
        {
            driver.BeforeFrame();
            engine.Frame(0.1f);
        }
        Note(engine, visited, scenes);

        Assert.Equal(["Main_Menu", "LevelSelection_sir", "RCC City 1", "RCC City 1", "RCC City 2", "Main_Menu"], visited);
        Assert.Equal(0, driver.Losses);
        Assert.Empty(log.Errors);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(scenes.SkipLast(1), s => Assert.False(s.IsAlive, "a scene that has gone is still held"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Engine OpenAtMenu(ILog log)
    {
        // the default sound output keeps no record: a record of every clip would itself hold the scenes
        var engine = new Engine(new EngineServices { Log = log, Launch = new LaunchOptions { Autoplay = true } });
        GameScenes.RegisterAll(engine.Scenes);
        engine.Prefs.SetInt(LevelManage.UnlockLevelsKey, LevelTable.Count);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        return engine;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Note(Engine engine, List<string> visited, List<WeakReference> scenes)
    {
        var scene = engine.Scenes.Current!;
        if (scenes.Count > 0 && scenes[^1].Target == scene) return;
        scenes.Add(new WeakReference(scene));
        visited.Add(scene.Name == GameScenes.City ? scene.Name + " " + engine.Prefs.GetInt(LevelEvents.LevelNoKey) : scene.Name);
    }
}
