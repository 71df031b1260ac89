using System.Collections;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using GameWait = SchoolBus.Platform.Wait;

namespace SchoolBus.Level;

/// <summary>
/// Runs the level of the city scene: sets up the stored level, types its objective, counts its time
/// down, and carries out the pause, resume, restart, next-level, menu, complete and failed sequences.
/// One-shot sounds play on this node's audio source.
/// </summary>
public sealed class LevelManage : Script
{
    public const string CityScene = "RCC City";
    public const string MenuScene = "Main_Menu";
    public const string UnlockLevelsKey = "UnlockLevels";

    public List<Node> Levels = new();
    public List<Node> Level_start_point = new();
    public Node? Bus;
    public Node? everything_panels;
    public Node? crossbutton;
    public Node? UI_Hide;
    public Node? Level_Complete_Dialogbox;
    public Node? Level_Complete_Image;
    public Node? RCcCamera;
    public Node? Pause_Dialouge_Box;
    public AudioClip? LevelCompleteSound;
    public AudioClip? LevelFieldSound;
    public AudioClip? Pausesound;
    public AudioClip? Buttonsound;
    public AudioClip? typeWriter;
    public Label? messageText;
    public Node? Level_Field;
    public Node? Message_box;
    public Node? Message_Back;
    public Node? Level_strt_UIMask;
    public Label? Timertext;
    public Node? failpanel;

    private SoundManager? sm;
    public int uservalue;
    private float time;

    // Once the level is won or lost the countdown holds still, so a win can't turn into a time-up.
    private bool decided;

    // the objective being typed and how much of it is written
    private string? typing;
    private int typed;

    /// <summary>Seconds of level time left.</summary>
    public float TimeLeft => time;

    protected internal override void Created()
    {
        uservalue = Engine.Prefs.GetInt(LevelEvents.LevelNoKey);
        var level = LevelTable.Find(uservalue);
        if (level == null) return;

        Need(Message_box).Show();
        Need(Level_strt_UIMask).Show();
        // typed in the player's language; a later switch writes it out again in the new one
        objective = level.Objective;
        objectiveLanguage = Engine.Texts.Version;
        Need(messageText).Verbatim = true;
        objectivePrefix = Need(messageText).Text;
        StartRoutine(WriteObjectiveText(Engine.Texts.Get(objective)));
        time = StartSeconds(level, Engine.Settings);
        var bus = Need(Bus);
        var start = Level_start_point[level.Index];
        bus.Position = start.Position;
        bus.Rotation = start.Rotation;
        Need(RCcCamera).Require<ChaseCamera>().Target = bus;
        Levels[level.Index].Show();
    }

    /// <summary>The level's countdown, half as long again on the player's relaxed clock.</summary>
    public static float StartSeconds(LevelRow level, GameSettings settings) =>
        level.StartTime * (settings.RelaxedClock ? GameSettings.RelaxedClockFactor : 1);

    protected internal override void Started()
    {
        LevelEvents.Report(Engine, "Level_Started");
        sm = FindScript<SoundManager>();
        Time.Scale = 1;
    }

    protected internal override void Frame()
    {
        if (!decided) time -= Time.Delta;
        Need(Timertext).Text = CountdownText.Format(time);
        if (objective != null && objectiveLanguage != Engine.Texts.Version && (typing == null || typed >= typing.Length))
        {
            objectiveLanguage = Engine.Texts.Version;
            Need(messageText).Text = objectivePrefix + Engine.Texts.Get(objective);
        }
        if (!decided && time <= 0)
        {
            Need(failpanel).Show();
            Time.Scale = 0;
            CloseObjective();
        }
    }

    /// <summary>Types the objective onto what the text already holds, a click per character, in real time.</summary>
    private string? objective, objectivePrefix;
    private int objectiveLanguage;

    public IEnumerator WriteObjectiveText(string objectiveText)
    {
        typing = objectiveText;
        typed = 0;
        while (typed < objectiveText.Length)
        {
            yield return GameWait.RealSeconds(0.1f);
            // the player may have had the rest written out while this waited
            if (typing != objectiveText || typed >= objectiveText.Length) yield break;
            Need(Message_box).Require<AudioEmitter>().PlayOnce(typeWriter);
            var text = Need(messageText);
            text.Text += objectiveText[typed++];
        }
    }

    /// <summary>Writes out the rest of the objective being typed at once; the typing then stops.</summary>
    public void FinishObjectiveText()
    {
        if (typing == null || typed >= typing.Length) return;
        Need(messageText).Text += typing[typed..];
        typed = typing.Length;
    }

    public void Pause()
    {
        SoundSwitch().soundoff();
        Need(Level_Complete_Image).Show();
        var dialog = Need(Pause_Dialouge_Box);
        dialog.Require<AnimationPlayer>().Play("ResumeDilougeAnim");
        PlayOnce(Pausesound);
        LevelEvents.Report(Engine, "GP_PAUSE");
        dialog.Show();
        CallLater(PauseDelay, 1);
    }

    public void PauseDelay()
    {
        Need(UI_Hide).Show();
        Time.Scale = 0;
    }

    public void Resume()
    {
        // A resume inside the pause's first second must not let the game stop behind a closed dialog.
        CancelLater(PauseDelay);
        PlayOnce(Buttonsound);
        Need(Level_Complete_Image).Hide();
        CallLater(SoundDelay, 1);
        Time.Scale = 1;
        Need(UI_Hide).Hide();
        Need(Pause_Dialouge_Box).Hide();
    }

    public void SoundDelay() => SoundSwitch().soundon();

    public void Restart()
    {
        PlayOnce(Buttonsound);
        CallLater(SoundDelay, 2);
        Need(UI_Hide).Hide();
        Need(Level_Complete_Image).Hide();
        Engine.Scenes.Load(CityScene);
    }

    public void MainMenu()
    {
        PlayOnce(Buttonsound);
        Need(Level_Complete_Image).Hide();
        Time.Scale = 1;
        Need(UI_Hide).Hide();
        Engine.Scenes.Load(MenuScene);
    }

    public void Next()
    {
        PlayOnce(Buttonsound);
        int v = Engine.Prefs.GetInt(LevelEvents.LevelNoKey);
        Engine.Prefs.SetInt(LevelEvents.LevelNoKey, LevelTable.After(v));
        Engine.Scenes.Load(CityScene);
    }

    public void onComplete()
    {
        decided = true;
        // A replay of an earlier level never takes back levels already unlocked.
        if (uservalue + 1 > Engine.Prefs.GetInt(UnlockLevelsKey)) Engine.Prefs.SetInt(UnlockLevelsKey, uservalue + 1);
        PlayOnce(LevelCompleteSound);
        Need(everything_panels).Show();
        CallLater(Waitcross, 3);
        Need(UI_Hide).Show();
        LevelEvents.Report(Engine, "GP_Success");
        CloseObjective();
        Engine.Runs.Ended("won");
    }

    public void Waitcross() => Need(crossbutton).Show();

    public void cross()
    {
        Need(Level_Complete_Dialogbox).Show();
        Need(everything_panels).Hide();
    }

    public void LevelField()
    {
        decided = true;
        Need(Level_Field).Show();
        SoundSwitch().soundoff();
        PlayOnce(LevelFieldSound);
        CallLater(FieldDelay, 2);
        LevelEvents.Report(Engine, "GP_Fail");
        CloseObjective();
        Engine.Runs.Ended("lost");
    }

    public void FieldDelay()
    {
        Need(UI_Hide).Show();
        Time.Scale = 0;
    }

    public void Message_ok()
    {
        Need(Message_Back).Require<AnimationPlayer>().Play("BackAnim");
        CallLater(ObjectiveDelay, 1);
    }

    public void ObjectiveDelay() => CloseObjective();

    /// <summary>Puts the objective card away; a result panel never opens over it.</summary>
    private void CloseObjective()
    {
        Need(Message_box).Hide();
        Need(Level_strt_UIMask).Hide();
    }

    /// <summary>Holds the game while the rewarded-video offer is up; the text says nothing.</summary>
    public void RewardedVideoDialogueShow(string check) => Time.Scale = 0;

    private void PlayOnce(AudioClip? clip) => Node.Require<AudioEmitter>().PlayOnce(clip);

    private SoundManager SoundSwitch() =>
        sm ?? throw new SceneReferenceException($"{Node.Path}: LevelManage found no SoundManager");
}
