using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The level selection: eight level buttons locked or open by the stored unlock count, a selection,
/// the start of the chosen level after a loading screen, and the way back to the main menu.
/// Each level button's child 0 is its lock overlay, whose child 0 is the unlock marker.
/// </summary>
public sealed class LevelSelection : Script
{
    public const string UnlockLevelsKey = "UnlockLevels";
    public const string LevelNoKey = "LevelNo";
    public const string CityScene = "RCC City";
    public const string MainMenuScene = "Main_Menu";
    public const int LevelCount = 8;

    public static readonly Color Unselected = new(1, 1, 1, 1);
    public static readonly Color Selected = new(0.5f, 0.5f, 0.5f, 1);

    private int lastno;
    public Node[] Level = [];
    public Node? Loading;
    public Node? Back;
    public Node? next_button;
    public AudioClip? butsound;
    public Node? novideoDialouge;

    protected internal override void Started()
    {
        Time.Scale = 1;
        lastno = 0;
        int n = Engine.Prefs.GetInt(UnlockLevelsKey);
        if (n == 0)
        {
            Engine.Prefs.SetInt(UnlockLevelsKey, 1);
            n = 1;
        }
        for (int i = 0; i < Math.Min(n, LevelCount); i++) LockOf(i).Hide();
        if (n >= 1 && n <= LevelCount - 1) MarkerOf(n).Show();
    }

    public void OnLevelSelect(int no)
    {
        if (LockOf(no - 1).ActiveInTree) return;
        sounds();
        ImageOf(lastno != 0 ? lastno - 1 : 0).Color = Unselected;
        ImageOf(no - 1).Color = Selected;
        // The level started last: the chosen one is stored only when play starts.
        Engine.Services.Analytics.LevelEvent("Select_Level", Engine.Prefs.GetInt(LevelNoKey).ToString(CultureInfo.InvariantCulture));
        lastno = no;
        Need(next_button).Show();
    }

    public void OnPlay()
    {
        if (lastno == 0) return;
        Need(Loading).Show();
        Engine.Prefs.SetInt(LevelNoKey, lastno);
        CallLater(WaitForLoad, 10);
    }

    public void next()
    {
        Engine.Invoke(this, nameof(OnPlay), OnPlay);
        Need(next_button).Hide();
    }

    public void WaitForLoad() => Engine.Scenes.Load(CityScene);

    public void onBack()
    {
        Need(Back).Require<AnimationPlayer>().Play("BackAnim");
        CallLater(BackDelay, 1);
        Engine.Services.Analytics.LevelEvent("Level_Back", "");
    }

    private void BackDelay() => CallLater(onBack_Delay, 1);

    private void onBack_Delay() => Engine.Scenes.Load(MainMenuScene);

    public void unLockNectLevel()
    {
        int n = Engine.Prefs.GetInt(UnlockLevelsKey);
        if (n >= LevelCount || n < 0) return;
        LockOf(n).Hide();
        Engine.Prefs.SetInt(UnlockLevelsKey, n + 1);
        if (n + 1 <= LevelCount - 1) MarkerOf(n + 1).Show();
    }

    /// <summary>The level picked now, 0 before any; a locked tile is never picked.</summary>
    public int Chosen => lastno;

    public void ok() => Need(novideoDialouge).Hide();

    public void sounds() => MainCameraSound.Play(Scene, butsound);

    /// <summary>The level button at index i (level i + 1); the array is the scene's, so a bad index is a broken scene.</summary>
    private Node Button(int i) =>
        i >= 0 && i < Level.Length ? Level[i] : throw new SceneReferenceException($"{Node.Path}: LevelSelection has no level button {i + 1}");

    private Node LockOf(int i) => Button(i).Child(0);

    private Node MarkerOf(int i) => LockOf(i).Child(0);

    private Picture ImageOf(int i) => Button(i).Require<Picture>();
}
