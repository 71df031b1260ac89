using System.Text;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Platform.Settings;

public class SettingsFileTests
{
    private static (MemoryDataFolder Files, MemoryLog Log) Folder(string? content = null)
    {
        var files = new MemoryDataFolder();
        if (content != null) files.Files[SettingsFile.FileName] = Encoding.UTF8.GetBytes(content);
        return (files, new MemoryLog());
    }

    [Fact]
    public void Every_setting_survives_a_save_and_a_fresh_load()
    {
        var (files, log) = Folder();
        var first = SettingsFile.Load(files, log);
        var s = first.Current;
        s.MasterVolume = 0.4f;
        s.MusicVolume = 0.25f;
        s.EffectsVolume = 0.9f;
        s.SteeringSensitivity = 1.3f;
        s.ControlMode = 2;
        s.Fullscreen = true;
        s.Traffic = TrafficDensity.Busy;
        s.Keys.Bind(DriveAction.Horn, 1, InputKey.Digit7);
        s.Keys.Bind(DriveAction.Camera, 0, InputKey.W);
        first.Save();

        var again = SettingsFile.Load(files, log).Current;
        Assert.Equal((0.4f, 0.25f, 0.9f, 1.3f, 2, true), (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.SteeringSensitivity, again.ControlMode, again.Fullscreen));
        foreach (var action in KeyBindings.Actions)
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
                Assert.Equal(s.Keys.Key(action, slot), again.Keys.Key(action, slot));
        Assert.Null(again.Keys.Key(DriveAction.Throttle, 1));
        Assert.Equal(TrafficDensity.Busy, again.Traffic);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"masterVolume\": 0.2, ")]
    [InlineData("\u0001\u0002 not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_broken_file_gives_the_defaults_is_kept_aside_and_is_said_once(string content)
    {
        var (files, log) = Folder(content);
        var settings = SettingsFile.Load(files, log).Current;

        Assert.Equal((1f, 0.7f, 0, false), (settings.MasterVolume, settings.MusicVolume, settings.ControlMode, settings.Fullscreen));
        Assert.Equal(InputKey.Up, settings.Keys.Key(DriveAction.Throttle, 0));
        Assert.Single(log.Lines);
        Assert.Contains(SettingsFile.FileName, log.Lines[0]);
        var kept = Assert.Single(files.Files.Keys, k => k.StartsWith(SettingsFile.FileName + ".corrupt-"));
        Assert.Equal(Encoding.UTF8.GetBytes(content), files.Files[kept]);
        Assert.False(files.Exists(SettingsFile.FileName));
    }

    [Fact]
    public void Values_of_the_wrong_kind_fall_back_one_by_one_and_the_rest_is_kept()
    {
        var (files, log) = Folder("""
            { "masterVolume": "loud", "musicVolume": 0.3, "controlMode": 9, "fullscreen": 1,
              "steeringSensitivity": 40, "traffic": "jammed",
              "keys": { "Throttle": ["Banana", 7], "Horn": ["J", null], "Brake": "S" } }
            """);
        var s = SettingsFile.Load(files, log).Current;

        Assert.Equal((1f, 0.3f, 0, false, GameSettings.MaxSensitivity), (s.MasterVolume, s.MusicVolume, s.ControlMode, s.Fullscreen, s.SteeringSensitivity));
        // nothing readable for the throttle: it keeps its keys rather than leaving the bus undriveable
        Assert.Equal((InputKey.Up, InputKey.W), (s.Keys.Key(DriveAction.Throttle, 0), s.Keys.Key(DriveAction.Throttle, 1)));
        Assert.Equal((InputKey.J, (InputKey?)null), (s.Keys.Key(DriveAction.Horn, 0), s.Keys.Key(DriveAction.Horn, 1)));
        Assert.Equal(InputKey.Down, s.Keys.Key(DriveAction.Brake, 0));
        Assert.Equal(TrafficDensity.Normal, s.Traffic);
        var line = Assert.Single(log.Lines);
        Assert.Contains("masterVolume", line);
        Assert.Contains("traffic", line);
        Assert.Contains("Banana", line);
        Assert.True(files.Exists(SettingsFile.FileName));
    }

    [Fact]
    public void A_broken_settings_file_on_disk_leaves_the_saved_progress_alone()
    {
        string dir = Directory.CreateTempSubdirectory("schoolbus-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{ \"UnlockLevels\": 6 }");
            File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "{ broken");
            var log = new MemoryLog();
            var services = HostServices.Create(new HostOptions { DataDir = dir, Headless = true }, log, new NoSound());
            var engine = new Engine(services);

            Assert.Equal(6, engine.Prefs.GetInt("UnlockLevels"));
            Assert.Equal(1f, engine.Settings.MasterVolume);
            engine.Settings.MasterVolume = 0.5f;
            engine.SaveSettings();
            Assert.Contains("0.5", File.ReadAllText(Path.Combine(dir, SettingsFile.FileName)));
            Assert.Contains("{ \"UnlockLevels\": 6 }", File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)));
            Assert.Single(log.Errors);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
