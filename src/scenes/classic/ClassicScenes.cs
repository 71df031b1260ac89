using SchoolBus.Platform;

namespace SchoolBus.Scenes.Classic;

/// <summary>The older menu, level choice and level: in the scene list, but off the main road.</summary>
public static class ClassicScenes
{
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string GamePlay = "GamePlay";

    public static void Register(SceneDirector scenes)
    {
        scenes.Register(MainMenu, ClassicMenuScene.Build);
        scenes.Register(LevelSelection, ClassicLevelSelectScene.Build);
        scenes.Register(GamePlay, ClassicGamePlayScene.Build);
    }

    /// <summary>The camera the menus draw with; clicks sound through its audio source.</summary>
    public static Node MenuCamera(Scene scene, Color background)
    {
        var camera = scene.AddRoot("Main Camera");
        camera.Add(new ViewCamera { Background = background });
        camera.Add(new AudioEmitter());
        return camera;
    }
}
