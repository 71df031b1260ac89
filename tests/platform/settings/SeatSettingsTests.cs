using System.Text;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Platform.Settings;

public class SeatSettingsTests
{
    private static (MemoryDataFolder Files, MemoryLog Log) Folder(string? content = null)
    {
        var files = new MemoryDataFolder();
        if (content != null) files.Files[SettingsFile.FileName] = Encoding.UTF8.GetBytes(content);
        return (files, new MemoryLog());
    }

    [Fact]
    public void Every_drivers_seat_setting_survives_a_save_and_a_fresh_load()
    {
        var (files, log) = Folder();
        var first = SettingsFile.Load(files, log);
        var s = first.Current;
        s.OnScreenControls = OnScreenControls.Never;
        s.Minimap = MinimapView.HeadingUp;
        s.Mirrors = false;
        s.CruiseControl = s.AssistedBraking = s.LaneAssist = s.RelaxedClock = s.Captions = true;
        s.GameSpeed = 0.65f;
        s.UiScale = 1.35f;
        s.SetToggle(DriveAction.Brake, true);
        s.SetToggle(DriveAction.SteerRight, true);
        first.Save();

        var again = SettingsFile.Load(files, log).Current;
        Assert.Equal((OnScreenControls.Never, MinimapView.HeadingUp, false), (again.OnScreenControls, again.Minimap, again.Mirrors));
        Assert.Equal((true, true, true, true, true), (again.CruiseControl, again.AssistedBraking, again.LaneAssist, again.RelaxedClock, again.Captions));
        Assert.Equal((0.65f, 1.35f), (again.GameSpeed, again.UiScale));
        Assert.Equal(new[] { DriveAction.Brake, DriveAction.SteerRight }, GameSettings.HeldActions.Where(again.IsToggle));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_from_before_these_settings_gives_their_defaults_quietly()
    {
        var (files, log) = Folder("""{ "masterVolume": 0.5 }""");
        var s = SettingsFile.Load(files, log).Current;
        Assert.Equal((OnScreenControls.Automatic, MinimapView.NorthUp, true), (s.OnScreenControls, s.Minimap, s.Mirrors));
        Assert.Equal((false, false, false, false, false), (s.CruiseControl, s.AssistedBraking, s.LaneAssist, s.RelaxedClock, s.Captions));
        Assert.Equal((1f, 1f), (s.GameSpeed, s.UiScale));
        Assert.DoesNotContain(GameSettings.HeldActions, s.IsToggle);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Each_broken_value_falls_back_alone_and_the_file_is_said_once()
    {
        var (files, log) = Folder("""
            { "onScreenControls": "sometimes", "minimap": "headingUp", "mirrors": "yes", "cruiseControl": true,
              "gameSpeed": 0.2, "uiScale": 1.2, "captions": 1, "laneAssist": true,
              "toggles": ["Throttle", "Horn", "Fly", 3] }
            """);
        var s = SettingsFile.Load(files, log).Current;

        Assert.Equal((OnScreenControls.Automatic, MinimapView.HeadingUp, true, true), (s.OnScreenControls, s.Minimap, s.Mirrors, s.CruiseControl));
        Assert.Equal((1f, 1.2f, false, true), (s.GameSpeed, s.UiScale, s.Captions, s.LaneAssist));
        Assert.Equal(new[] { DriveAction.Throttle }, GameSettings.HeldActions.Where(s.IsToggle));
        var line = Assert.Single(log.Lines);
        foreach (var named in new[] { "onScreenControls", "mirrors", "gameSpeed", "captions", "Horn", "Fly" }) Assert.Contains(named, line);
        Assert.DoesNotContain("uiScale", line);
    }

    [Theory]
    [InlineData(0.5f, 0.8f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_ui_scale_is_held_between_80_and_150_percent(float asked, float held)
    {
        var s = new GameSettings { UiScale = asked };
        Assert.Equal(held, s.UiScale);
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_game_speed_is_held_between_half_and_full(float asked, float held) =>
        Assert.Equal(held, new GameSettings { GameSpeed = asked }.GameSpeed);

    [Fact]
    public void Reset_to_defaults_turns_every_assist_off_again()
    {
        var s = new GameSettings { CruiseControl = true, RelaxedClock = true, UiScale = 1.4f, OnScreenControls = OnScreenControls.Always };
        s.SetToggle(DriveAction.Throttle, true);
        s.ResetToDefaults();
        Assert.Equal((false, false, 1f, OnScreenControls.Automatic, false), (s.CruiseControl, s.RelaxedClock, s.UiScale, s.OnScreenControls, s.IsToggle(DriveAction.Throttle)));
    }
}
