using SchoolBus.Platform;
using SchoolBus.Scenes.Bus;
using SchoolBus.Scenes.City;
using SchoolBus.Scenes.Classic;
using SchoolBus.Scenes.Menus;

namespace SchoolBus.Scenes;

/// <summary>The app's scene list, first scene first. Each scene's content lives in its own builder.</summary>
public static class GameScenes
{
    public const string MainMenu = "Main_Menu";
    public const string LevelSelection = "LevelSelection_sir";
    public const string City = "RCC City";

    public static void RegisterAll(SceneDirector scenes)
    {
        scenes.Engine.Texts.Source = GameCatalogues.Read;
        // Builders are registered here as they are written; the first one registered opens the app.
        scenes.Register(MainMenu, MainMenuScene.Build);
        scenes.Register(LevelSelection, LevelSelectionScene.Build);
        scenes.Register(City, CityScene.Build);

        // The older scenes and the bus yard stay last: reachable with --scene, never the opening one.
        ClassicScenes.Register(scenes);
        BusPreviewScene.Register(scenes);
    }
}
