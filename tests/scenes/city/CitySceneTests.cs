using System.Reflection;
using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Scenes.City;

public class CitySceneTests
{
    [Fact]
    public void Every_field_of_the_level_manager_and_the_sound_switch_is_filled_in()
    {
        var city = CityWorld.Open(1);
        var manager = city.Manager;
        var sound = city.Scene.FindScript<SoundManager>()!;

        foreach (var (script, field) in new Script[] { manager, sound }.SelectMany(s => s.GetType()
                     .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(f => (s, f))))
            Assert.True(field.GetValue(script) != null, $"{script.GetType().Name}.{field.Name} is empty");

        Assert.Equal(LevelTable.Count, manager.Levels.Count);
        Assert.Equal(LevelTable.Count, manager.Level_start_point.Count);
        Assert.Equal(LevelTable.Count, manager.Level_start_point.Distinct().Count());
        Assert.NotNull(manager.Node.Get<AudioEmitter>());
        Assert.NotNull(manager.Message_box!.Get<AudioEmitter>());
        Assert.Same(manager.RCcCamera, sound.RccCam);
        Assert.NotSame(sound.RccCam, sound.Horn);
        Assert.Contains("ResumeDilougeAnim", manager.Pause_Dialouge_Box!.Require<AnimationPlayer>().ClipNames);
        Assert.Contains("BackAnim", manager.Message_Back!.Require<AnimationPlayer>().ClipNames);
    }

    [Fact]
    public void Panels_start_hidden_and_each_result_button_is_bound_to_the_manager()
    {
        var city = CityWorld.Open(3);
        var m = city.Manager;
        foreach (var panel in new[] { m.UI_Hide, m.Level_Complete_Image, m.Pause_Dialouge_Box, m.everything_panels, m.crossbutton, m.Level_Complete_Dialogbox, m.Level_Field, m.failpanel })
            Assert.False(panel!.ActiveInTree, panel.Path + " shows at the start");

        foreach (var (path, operation) in new[]
        {
            ("Canvas/PauseButton", nameof(LevelManage.Pause)),
            ("Canvas/Pause_Dialouge_Box/Body/Resume", nameof(LevelManage.Resume)),
            ("Canvas/Pause_Dialouge_Box/Body/Restart", nameof(LevelManage.Restart)),
            ("Canvas/Pause_Dialouge_Box/Body/Home", nameof(LevelManage.MainMenu)),
            ("Canvas/everything_panels/Body/crossbutton", nameof(LevelManage.cross)),
            ("Canvas/Level_Complete_Dialogbox/Body/Next", nameof(LevelManage.Next)),
            ("Canvas/Level_Complete_Dialogbox/Body/Restart", nameof(LevelManage.Restart)),
            ("Canvas/Level_Complete_Dialogbox/Body/Home", nameof(LevelManage.MainMenu)),
            ("Canvas/Level_Field/Body/Restart", nameof(LevelManage.Restart)),
            ("Canvas/Level_Field/Body/Home", nameof(LevelManage.MainMenu)),
            ("Canvas/failpanel/Body/Restart", nameof(LevelManage.Restart)),
            ("Canvas/failpanel/Body/Home", nameof(LevelManage.MainMenu)),
            ("Canvas/Message_box/Message_Back/OkButton", nameof(LevelManage.Message_ok)),
        })
            Assert.Contains(city.Button(path).Bindings, b => b.Target == m && b.Method == operation);
    }
}
