using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Bench;

/// <summary>
/// Plays the game round and round as a patient player would, by pressing its buttons: from the main menu
/// to the level selection, a level, then the same level again by the restart button, the next level by
/// the next button, and home to the menu; the following round starts two levels on. The bus drives on
/// its autopilot. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class SoakDriver(Engine engine)
{
    /// <summary>What to press once a level is won, in turn; after the last the round is over.</summary>
    private static readonly string[] AfterWin = ["Restart", "Next", "Home"];

    private Scene? seen;
    private int level = 1;
    private int wins;
    private bool pressedInScene;
    private bool objectiveRead;
    private double sceneStarted;
    private long frames;

    public int Rounds { get; private set; }
    public int CityPlays { get; private set; }
    public int Losses { get; private set; }
    public int SceneLoads { get; private set; }

    /// <summary>True in the frame a main menu has just opened: the same point of every round, to compare memory at.</summary>
    public bool AtRoundStart { get; private set; }

    /// <summary>Simulated seconds the current scene has been running.</summary>
    public double InScene => engine.Time.Real - sceneStarted;

    public void BeforeFrame()
    {
        var scene = engine.Scenes.Current;
        AtRoundStart = false;
        if (scene == null) return;
        if (scene != seen)
        {
            AtRoundStart = scene.Name == GameScenes.MainMenu;
            seen = scene;
            pressedInScene = objectiveRead = false;
            sceneStarted = engine.Time.Real;
            SceneLoads++;
            if (scene.Name == GameScenes.City) CityPlays++;
        }
        // a player looks about ten times a second, and each look searches the scene
        if (frames++ % 6 != 0) return;
        switch (scene.Name)
        {
            case GameScenes.MainMenu:
                if (!pressedInScene) pressedInScene = Press(scene, "Play");
                break;
            case GameScenes.LevelSelection:
                if (!pressedInScene && Press(scene, "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    pressedInScene = Press(scene, "Play");
                break;
            case GameScenes.City:
                InCity(scene);
                break;
        }
    }

    private void InCity(Scene scene)
    {
        if (!objectiveRead) objectiveRead = Press(scene, "OkButton");
        if (pressedInScene) return;
        // a lost level is tried again; it does not count towards the round
        if (Shown(scene, "Level_Field") || Shown(scene, "failpanel"))
        {
            Losses++;
            pressedInScene = Press(scene, "Restart");
            return;
        }
        Press(scene, "crossbutton");
        if (!Shown(scene, "Level_Complete_Dialogbox")) return;
        string next = AfterWin[wins % AfterWin.Length];
        if (!Press(scene, next)) return;
        pressedInScene = true;
        wins++;
        if (next == "Next") level = level % LevelTable.Count + 1;
        if (next == "Home")
        {
            Rounds++;
            level = level % LevelTable.Count + 1;
        }
    }

    private static bool Shown(Scene scene, string name) => scene.FindActive(name) != null;

    private static bool Press(Scene scene, string name)
    {
        if (scene.FindActive(name)?.Get<TapButton>() is not { Interactable: true } button) return false;
        button.Press();
        return true;
    }
}
