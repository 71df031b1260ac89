using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The older in-level controller: pause, resume, restart, home and next level, and a failed level once
/// the bus's health bar has run out. Its panels are the children of <see cref="Dialogs"/>, found by name.
/// </summary>
public sealed class GameController : Script
{
    public const string GamePlayScene = "GamePlay";
    public const string MenuScene = "MainMenu";

    /// <summary>At or below this the bus is wrecked; the health script stops lowering the bar here too.</summary>
    public const float WreckedHealth = 0.05f;

    public Node? Dialogs;
    public Node? LoadingImage;
    public AudioClip? Buttonaudio;
    public Picture? HealthBar;

    // Every frame, whatever the scale: once wrecked, the level stays failed. Not once a scene is on its
    // way, though: the scale set for it must reach it, or the next scene starts frozen.
    protected internal override void Frame()
    {
        if (Engine.Scenes.HasPendingLoad || Need(HealthBar).FillAmount > WreckedHealth) return;
        Time.Scale = 0;
        Panel("LevelFail").Show();
    }

    public void OnButtonSound() => MainCameraSound.Play(Scene, Buttonaudio);

    public void OnPause()
    {
        OnButtonSound();
        Time.Scale = 0;
        Panel("Pause").Show();
    }

    public void OnResume()
    {
        OnButtonSound();
        Time.Scale = 1;
        Panel("Pause").Hide();
    }

    public void OnRestart() => Leave(GamePlayScene);

    public void OnHome() => Leave(MenuScene);

    public void OnNext()
    {
        OnButtonSound();
        Time.Scale = 1;
        Need(LoadingImage).Show();
        int level = Engine.Prefs.GetInt("LevelNo");
        Engine.Prefs.SetInt("LevelNo", level <= 9 ? level + 1 : 1);
        Engine.Scenes.Load(GamePlayScene);
    }

    public void OnRateUsDisable()
    {
        OnButtonSound();
        Panel("RateUs").Hide();
    }

    public void OnLevelComplete() => Panel("LevelComplete").Show();

    public void OnLevelFail() => Panel("LeveFail").Show();

    private void Leave(string scene)
    {
        OnButtonSound();
        Time.Scale = 1;
        Need(LoadingImage).Show();
        Engine.Scenes.Load(scene);
    }

    private Node Panel(string name) =>
        Need(Dialogs).Children.FirstOrDefault(c => c.Name == name)
        ?? throw new SceneReferenceException($"'{Dialogs!.Path}' holds no panel named '{name}'");
}
