using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>The older level choice: a level button stores its number and opens the level scene.</summary>
public sealed class LevelChoice : Script
{
    public AudioClip? Buttonaudio;
    public Node? Loading;

    public void Choose(int no)
    {
        MainCameraSound.Play(Scene, Buttonaudio);
        Engine.Prefs.SetInt("LevelNo", no);
        Need(Loading).Show();
        Engine.Scenes.Load(GameController.GamePlayScene);
    }

    public void Back()
    {
        MainCameraSound.Play(Scene, Buttonaudio);
        Engine.Scenes.Load(GameController.MenuScene);
    }
}
