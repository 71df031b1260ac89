using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The main menu: play, the animated exit sequence with its dialog, the plain exit panel, the store
/// links and the menu music on the main camera. One-shot sounds play through this node's own source.
/// </summary>
public sealed class MainMenuScript : Script
{
    public const string LevelSelectionScene = "LevelSelection_sir";

    public Node? Rate_us;
    public Node? Exit;
    public Node? main;
    public Node? ExitNo;
    public Node? ExitYes;
    public Node? PlayAnim;
    public AudioClip? buttonsound;
    public Node? MainCam;
    public AudioClip? Pausesound;

    // The previous scene may have left the game paused; the menu's delays must run.
    protected internal override void Started()
    {
        Time.Scale = 1;
        CallLater(AnimWait, 6);
    }

    private void AnimWait() => Need(PlayAnim).Require<AnimationPlayer>().Play("PlayScaleAnim");

    public void onPlay()
    {
        Click(buttonsound);
        Music(false);
        CallLater(DelayPlay, 1);
        Report("Play ");
    }

    private void DelayPlay() => Engine.Scenes.Load(LevelSelectionScene);

    public void onExit()
    {
        Music(false);
        Click(buttonsound);
        Need(Exit).Require<AnimationPlayer>().Play("End");
        Need(main).Hide();
        CallLater(ExitDelay, 1);
    }

    private void ExitDelay()
    {
        Click(Pausesound);
        Need(Rate_us).Show();
    }

    public void Yes()
    {
        Click(buttonsound);
        Need(ExitYes).Require<AnimationPlayer>().Play("ExitYesAnim");
        CallLater(YesDelay, 1);
        Report("Exit_Yes");
    }

    private void YesDelay() => Engine.Quit();

    public void No()
    {
        Click(buttonsound);
        Need(ExitNo).Require<AnimationPlayer>().Play("ExitNoAnim");
        Need(main).Show();
        CallLater(NoDelay, 1);
    }

    private void NoDelay()
    {
        Need(Rate_us).Hide();
        Music(true);
    }

    // Close brings the main buttons back too: without them the player could neither play nor quit.
    public void Close_button()
    {
        Music(true);
        Click(buttonsound);
        Need(Rate_us).Hide();
        Need(main).Show();
    }

    public void Exit1()
    {
        Need(main).Hide();
        Need(Exit).Show();
        Report("Exit ");
    }

    public void NO1()
    {
        Need(main).Show();
        Need(Exit).Hide();
        Report("Exit_No");
    }

    public void Rateus1()
    {
        Report("Rate ");
        StoreNotice.Unless(Engine.OpenWebLink(StoreLinks.For(Engine).Rate, "rate link"), Scene);
    }

    public void More1()
    {
        Report("More ");
        StoreNotice.Unless(Engine.OpenWebLink(StoreLinks.For(Engine).MoreGames, "more-games link"), Scene);
    }

    private void Click(AudioClip? clip) => Node.Require<AudioEmitter>().PlayOnce(clip);

    private void Music(bool on) => Need(MainCam).Require<AudioEmitter>().Enabled = on;

    private void Report(string eventName) => Engine.Services.Analytics.LevelEvent(eventName, "");
}
