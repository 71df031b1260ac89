using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>The older main menu: play, an exit confirmation (also on the back key), more apps and rating.</summary>
public sealed class MainMenuControler : Script
{
    public const string LevelSelectionScene = "LevelSelection";

    /// <summary>The device's screen-sleep value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    public AudioClip? audio;
    public Node? Exit;

    protected internal override void Started() => Engine.Services.Device.SleepTimeout = NeverSleep;

    // Held, not just pressed: showing an open dialog again changes nothing.
    protected internal override void Frame()
    {
        if (Engine.Input.IsDown(InputKey.Escape)) NeedExit().Show();
    }

    public void OnButtonSound() => MainCameraSound.Play(Scene, audio);

    public void OnExit()
    {
        OnButtonSound();
        NeedExit().Show();
    }

    public void OnYes()
    {
        OnButtonSound();
        Engine.Quit();
    }

    public void OnNo()
    {
        OnButtonSound();
        NeedExit().Hide();
    }

    public void OnPlay()
    {
        OnButtonSound();
        Engine.Scenes.Load(LevelSelectionScene);
    }

    public void OnMoreApps()
    {
        OnButtonSound();
        StoreNotice.Unless(Engine.OpenWebLink(StoreLinks.For(Engine).OlderMoreApps, "older more-apps link"), Scene);
    }

    public void OnRateUs()
    {
        OnButtonSound();
        StoreNotice.Unless(Engine.OpenWebLink(StoreLinks.For(Engine).OlderRate, "older rate link"), Scene);
    }

    private Node NeedExit() => Need(Exit);
}
