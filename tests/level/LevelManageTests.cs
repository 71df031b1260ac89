using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class LevelManageTests
{
    private const string PauseButton = "Canvas/PauseButton";
    private const string Resume = "Canvas/Pause_Dialouge_Box/Body/Resume";
    private const string PauseRestart = "Canvas/Pause_Dialouge_Box/Body/Restart";
    private const string Cross = "Canvas/everything_panels/Body/crossbutton";
    private const string Next = "Canvas/Level_Complete_Dialogbox/Body/Next";
    private const string Ok = "Canvas/Message_box/Message_Back/OkButton";

    [Theory]
    [InlineData(1, 170, "2:50")]
    [InlineData(2, 210, "3:30")]
    [InlineData(3, 170, "2:50")]
    [InlineData(4, 160, "2:40")]
    [InlineData(5, 170, "2:50")]
    [InlineData(6, 170, "2:50")]
    [InlineData(7, 150, "2:30")]
    [InlineData(8, 210, "3:30")]
    public void Sets_up_the_stored_level_and_types_its_objective(int levelNo, float startTime, string shownAtStart)
    {
        var city = CityWorld.Open(levelNo);
        var m = city.Manager;
        var start = m.Level_start_point[levelNo - 1];

        Assert.Equal(levelNo, m.uservalue);
        Assert.Equal(startTime, m.TimeLeft);
        Assert.Equal(start.Position, city.Bus.Position);
        Assert.True(Quaternion.Dot(start.Rotation, city.Bus.Rotation) > 0.9999f);
        Assert.Same(city.Bus, city.Chase.Target);
        for (int i = 0; i < m.Levels.Count; i++) Assert.Equal(i == levelNo - 1, m.Levels[i].Active);
        Assert.True(m.Message_box!.Active);
        Assert.True(m.Level_strt_UIMask!.Active);

        city.World.Frames(1);
        Assert.Equal(shownAtStart, city.Timer);
        Assert.Equal(new[] { levelNo.ToString() }, city.Events("Level_Started"));

        string objective = LevelTable.Find(levelNo)!.Objective;
        Assert.Equal("", city.Typed);
        city.World.Frames(3);
        Assert.Equal("", city.Typed);
        for (int typed = 1; typed <= 3; typed++)
        {
            city.World.Seconds(0.1);
            Assert.Equal(objective[..typed], city.Typed);
            Assert.Equal(typed, city.Clicks);
        }
        city.World.Seconds(0.1 * (objective.Length - 3) + 0.04);
        Assert.Equal(objective, city.Typed);
        Assert.True(Vector3.Distance(start.Position, city.Bus.Position) < 0.05f, "the bus waits at its start point");
        Assert.Equal(objective.Length, city.Clicks);
        city.World.Seconds(1);
        Assert.Equal(objective.Length, city.Clicks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_number_that_is_no_level_sets_nothing_up_and_shows_time_up_at_once(int levelNo)
    {
        var city = CityWorld.Open(levelNo);
        var m = city.Manager;
        var placed = city.Bus.Position;

        Assert.All(m.Levels, level => Assert.False(level.Active));
        Assert.False(m.Message_box!.Active);
        Assert.Null(city.Chase.Target);

        city.World.Frames(1);
        Assert.True(m.failpanel!.Active);
        Assert.Equal(0f, city.Time.Scale);
        Assert.Equal("0:00", city.Timer);
        Assert.Equal(placed, city.Bus.Position);
        Assert.Equal("", city.Typed);
        Assert.Empty(city.World.Log.Errors);
    }

    [Theory]
    [InlineData(170f, "2:50")]
    [InlineData(65.2f, "1:05")]
    [InlineData(9f, "0:09")]
    [InlineData(119.6f, "1:60")]
    [InlineData(59.5f, "0:60")]
    [InlineData(0.4f, "0:00")]
    [InlineData(0f, "0:00")]
    [InlineData(-0.6f, "0:00")]
    [InlineData(-75f, "0:00")]
    public void Countdown_cuts_minutes_and_rounds_seconds(float secondsLeft, string shown) =>
        Assert.Equal(shown, CountdownText.Format(secondsLeft));

    [Fact]
    public void The_countdown_follows_game_time_and_stops_with_it()
    {
        var city = CityWorld.Open(1);
        city.World.Seconds(5);
        Assert.Equal("2:45", city.Timer);
        city.Time.Scale = 0;
        city.World.Seconds(30);
        Assert.Equal("2:45", city.Timer);
    }

    [Fact]
    public void Pause_keeps_the_game_running_a_second_then_resume_runs_it_at_once_and_the_sound_a_second_later()
    {
        var city = CityWorld.Open(2);
        var m = city.Manager;
        city.World.Frames(1);

        city.Press(PauseButton);
        Assert.True(m.Pause_Dialouge_Box!.Active);
        Assert.True(m.Level_Complete_Image!.Active);
        Assert.Equal("ResumeDilougeAnim", m.Pause_Dialouge_Box.Require<AnimationPlayer>().Playing);
        Assert.False(city.CameraSound.Enabled);
        Assert.Equal(1, city.World.Audio.CountOf(m.Pausesound!));
        Assert.Equal(new[] { "2" }, city.Events("GP_PAUSE"));

        float before = m.TimeLeft;
        city.World.Seconds(0.9);
        Assert.Equal(1f, city.Time.Scale);
        Assert.False(m.UI_Hide!.Active);
        Assert.True(m.TimeLeft < before - 0.8f);

        city.World.Seconds(0.2);
        Assert.Equal(0f, city.Time.Scale);
        Assert.True(m.UI_Hide.Active);
        float frozen = m.TimeLeft;
        string typed = city.Typed;
        city.World.Seconds(3);
        Assert.Equal(frozen, m.TimeLeft);
        Assert.True(city.Typed.Length > typed.Length, "the objective types on in real time while paused");

        city.Press(Resume);
        Assert.Equal(1f, city.Time.Scale);
        Assert.False(m.Pause_Dialouge_Box.Active);
        Assert.False(m.Level_Complete_Image.Active);
        Assert.False(m.UI_Hide.Active);
        Assert.False(city.CameraSound.Enabled);
        city.World.Seconds(0.9);
        Assert.False(city.CameraSound.Enabled);
        city.World.Seconds(0.2);
        Assert.True(city.CameraSound.Enabled);
    }

    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.98)]
    public void A_resume_within_the_pause_second_leaves_the_game_running(int pauses, double resumeAfter)
    {
        var city = CityWorld.Open(3);
        city.World.Frames(1);
        for (int i = 0; i < pauses; i++) city.Press(PauseButton);
        city.World.Seconds(resumeAfter);
        city.Press(Resume);

        city.World.Seconds(3);
        Assert.Equal(1f, city.Time.Scale);
        Assert.False(city.Manager.UI_Hide!.Active);
        Assert.False(city.Manager.Pause_Dialouge_Box!.Active);
        Assert.True(city.CameraSound.Enabled);
    }

    [Fact]
    public void Restart_from_the_paused_game_reloads_the_same_level_with_game_time_running()
    {
        var city = CityWorld.Open(4, unlocked: 4);
        var first = city.Manager;
        city.World.Frames(1);
        city.Press(PauseButton);
        city.World.Seconds(1.5);
        Assert.Equal(0f, city.Time.Scale);

        city.Press(PauseRestart);
        city.World.Frames(2);
        Assert.NotSame(first, city.Manager);
        Assert.Equal(1f, city.Time.Scale);
        Assert.Equal(4, city.Manager.uservalue);
        Assert.True(city.Manager.Levels[3].Active);
        Assert.False(city.Manager.Pause_Dialouge_Box!.Active);
        Assert.Equal(4, city.World.Prefs.GetInt(LevelEvents.LevelNoKey));
        Assert.Equal(4, city.World.Prefs.GetInt(LevelManage.UnlockLevelsKey));
    }

    [Fact]
    public void A_win_survives_the_time_running_out_and_leads_to_the_next_level()
    {
        var city = CityWorld.Open(1, unlocked: 1, fps: 10);
        var m = city.Manager;
        city.RunUntilTimeLeft(2f);

        m.onComplete();
        Assert.Equal(2, city.World.Prefs.GetInt(LevelManage.UnlockLevelsKey));
        Assert.True(m.everything_panels!.Active);
        Assert.True(m.UI_Hide!.Active);
        Assert.False(m.crossbutton!.Active);
        Assert.Equal(1, city.World.Audio.CountOf(m.LevelCompleteSound!));
        Assert.Equal(new[] { "1" }, city.Events("GP_Success"));
        string shown = city.Timer;

        city.World.Seconds(2.9);
        Assert.False(m.crossbutton.Active);
        Assert.False(m.failpanel!.Active);
        Assert.Equal(1f, city.Time.Scale);
        city.World.Seconds(0.2);
        Assert.True(m.crossbutton.Active);
        Assert.Equal(shown, city.Timer);

        city.World.Seconds(10);
        Assert.False(m.failpanel.Active);
        city.Press(Cross);
        Assert.True(m.Level_Complete_Dialogbox!.Active);
        Assert.False(m.everything_panels.Active);

        city.Press(Next);
        city.World.Frames(1);
        Assert.Equal(2, city.World.Prefs.GetInt(LevelEvents.LevelNoKey));
        Assert.Equal(2, city.Manager.uservalue);
        Assert.True(city.Manager.Levels[1].Active);
    }

    [Fact]
    public void Next_after_the_last_level_goes_back_to_level_one()
    {
        var city = CityWorld.Open(8, unlocked: 8);
        city.World.Frames(1);
        city.Manager.onComplete();
        Assert.Equal(9, city.World.Prefs.GetInt(LevelManage.UnlockLevelsKey));

        city.World.Seconds(3.1);
        city.Press(Cross);
        city.Press(Next);
        city.World.Frames(1);
        Assert.Equal(1, city.World.Prefs.GetInt(LevelEvents.LevelNoKey));
        Assert.Equal(9, city.World.Prefs.GetInt(LevelManage.UnlockLevelsKey));
        Assert.Equal(1, city.Manager.uservalue);
        Assert.True(city.Manager.Levels[0].Active);
        Assert.Equal(170f, city.Manager.TimeLeft, 1);
    }

    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(3, 3, 4)]
    [InlineData(1, 0, 2)]
    [InlineData(8, 9, 9)]
    public void Completing_a_level_unlocks_the_next_and_never_takes_levels_back(int levelNo, int unlocked, int afterwards)
    {
        var city = CityWorld.Open(levelNo, unlocked);
        city.World.Frames(1);
        city.Manager.onComplete();
        Assert.Equal(afterwards, city.World.Prefs.GetInt(LevelManage.UnlockLevelsKey));
        Assert.Equal(levelNo, city.World.Prefs.GetInt(LevelEvents.LevelNoKey));
    }

    [Fact]
    public void The_failed_sequence_silences_the_level_then_stops_game_time_and_the_countdown_holds()
    {
        var city = CityWorld.Open(6, fps: 10);
        var m = city.Manager;
        city.RunUntilTimeLeft(1.5f);

        m.LevelField();
        Assert.True(m.Level_Field!.Active);
        Assert.False(city.CameraSound.Enabled);
        Assert.Equal(1, city.World.Audio.CountOf(m.LevelFieldSound!));
        Assert.Equal(new[] { "6" }, city.Events("GP_Fail"));

        city.World.Seconds(1.9);
        Assert.Equal(1f, city.Time.Scale);
        Assert.False(m.UI_Hide!.Active);
        Assert.False(m.failpanel!.Active);
        city.World.Seconds(0.2);
        Assert.Equal(0f, city.Time.Scale);
        Assert.True(m.UI_Hide.Active);
        Assert.False(m.failpanel.Active);
    }

    [Fact]
    public void Ok_slides_the_objective_away_and_hides_it_a_second_later_while_the_typing_goes_on()
    {
        var city = CityWorld.Open(5);
        var m = city.Manager;
        city.World.Seconds(0.5);

        city.Press(Ok);
        Assert.Equal("BackAnim", m.Message_Back!.Require<AnimationPlayer>().Playing);
        city.World.Seconds(0.9);
        Assert.True(m.Message_box!.Active);
        city.World.Seconds(0.2);
        Assert.False(m.Message_box.Active);
        Assert.False(m.Level_strt_UIMask!.Active);

        int typed = city.Typed.Length;
        city.World.Seconds(1);
        Assert.Equal(typed + 10, city.Typed.Length);
    }

    [Fact]
    public void Main_menu_from_the_paused_game_restores_game_time_and_leaves_the_city()
    {
        var city = CityWorld.Open(2);
        city.World.Frames(1);
        city.Press(PauseButton);
        city.World.Seconds(1.5);

        city.Press("Canvas/Pause_Dialouge_Box/Body/Home");
        Assert.Equal(1f, city.Time.Scale);
        city.World.Frames(1);
        Assert.Equal(GameScenes.MainMenu, city.Scene.Name);
    }

    [Fact]
    public void The_rewarded_video_offer_stops_game_time()
    {
        var city = CityWorld.Open(7);
        city.World.Frames(1);
        city.Manager.RewardedVideoDialogueShow("anything");
        Assert.Equal(0f, city.Time.Scale);
    }

    [Fact]
    public void A_missing_panel_ends_the_operation_at_that_step_and_the_next_one_starts_afresh()
    {
        var city = CityWorld.Open(2);
        var m = city.Manager;
        city.World.Frames(1);
        m.Pause_Dialouge_Box = null;

        city.Press(PauseButton);
        Assert.False(city.CameraSound.Enabled);
        Assert.True(m.Level_Complete_Image!.Active);
        Assert.Empty(city.Events("GP_PAUSE"));
        Assert.Single(city.World.Log.Errors);
        city.World.Seconds(1.5);
        Assert.Equal(1f, city.Time.Scale);

        m.onComplete();
        Assert.True(m.everything_panels!.Active);
        Assert.Equal(new[] { "2" }, city.Events("GP_Success"));
    }

    [Fact]
    public void Keys_tap_the_horn_the_pause_button_and_the_uncovered_dialog_button()
    {
        var city = CityWorld.Open(2);
        var m = city.Manager;
        city.World.Frames(1);
        Tap(city, InputKey.H);
        Assert.Equal(0, city.World.Audio.CountOf(SoundBank.Horn));
        Tap(city, InputKey.Enter);
        city.World.Seconds(1.1);
        Assert.False(m.Message_box!.Active);

        Tap(city, InputKey.H);
        Assert.Equal(1, city.World.Audio.CountOf(SoundBank.Horn));
        Tap(city, InputKey.P);
        Assert.True(m.Pause_Dialouge_Box!.Active);
        Assert.Single(city.Events("GP_PAUSE"));
        city.World.Seconds(1.5);
        Tap(city, InputKey.P);
        Assert.False(m.Pause_Dialouge_Box.Active);
        Assert.Single(city.Events("GP_PAUSE"));
        Assert.Equal(1f, city.Time.Scale);
    }

    [Fact]
    public void The_horn_follows_the_players_key_and_the_pads_start_button_pauses()
    {
        var city = CityWorld.Open(2);
        city.World.Engine.Settings.Keys.Bind(DriveAction.Horn, 0, InputKey.J);
        city.World.Frames(1);
        Tap(city, InputKey.Enter);
        city.World.Seconds(1.1);

        Tap(city, InputKey.H);
        Assert.Equal(0, city.World.Audio.CountOf(SoundBank.Horn));
        Tap(city, InputKey.J);
        Assert.Equal(1, city.World.Audio.CountOf(SoundBank.Horn));

        city.World.Engine.Input.SetButton(PadButton.Start, true);
        city.World.Frames(1);
        city.World.Engine.Input.SetButton(PadButton.Start, false);
        Assert.True(city.Manager.Pause_Dialouge_Box!.Active);
    }

    private static void Tap(CityWorld city, InputKey key)
    {
        city.World.Engine.Input.SetKey(key, true);
        city.World.Frames(1);
        city.World.Engine.Input.SetKey(key, false);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("failed")]
    [InlineData("time up")]
    public void A_result_panel_that_opens_while_the_objective_card_is_up_closes_the_card(string result)
    {
        var city = CityWorld.Open(2);
        var m = city.Manager;
        city.World.Seconds(0.5);
        Assert.True(m.Message_box!.Active);

        if (result == "complete") m.onComplete();
        else if (result == "failed") m.LevelField();
        else city.RunUntilTimeLeft(0);
        city.World.Frames(1);

        var panel = result switch { "complete" => m.everything_panels, "failed" => m.Level_Field, _ => m.failpanel };
        Assert.True(panel!.Active);
        Assert.False(m.Message_box.Active);
        Assert.False(m.Level_strt_UIMask!.Active);
    }
}
