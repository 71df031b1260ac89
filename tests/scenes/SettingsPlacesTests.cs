using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Scenes;

/// <summary>The settings panel opened where players find it: the main menu and the pause dialog.</summary>
public class SettingsPlacesTests
{
    [Fact]
    public void The_main_menus_settings_button_opens_the_panel_in_place_of_its_buttons_and_back_returns()
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Load(GameScenes.MainMenu);
        world.Frames(1);
        var scene = world.Current;

        scene.FindActive("SettingsButton")!.Require<TapButton>().Press();
        world.Frames(1);
        Assert.True(scene.FindPath("Canvas/Settings")!.ActiveInTree);
        Assert.False(scene.FindPath("Canvas/main")!.ActiveInTree);

        scene.FindPath("Canvas/Settings/Body/Back")!.Require<TapButton>().Press();
        world.Frames(1);
        Assert.False(scene.FindPath("Canvas/Settings")!.ActiveInTree);
        Assert.True(scene.FindPath("Canvas/main")!.ActiveInTree);
    }

    [Fact]
    public void From_the_pause_dialog_the_panel_changes_the_controls_now_and_the_game_stays_paused()
    {
        var city = CityWorld.Open(2);
        city.World.Frames(1);
        city.Press("Canvas/PauseButton");
        city.World.Seconds(2.1);
        Assert.Equal(0, city.Time.Scale);

        city.Press("Canvas/Pause_Dialouge_Box/Body/SettingsButton");
        city.World.Frames(1);
        Assert.True(city.At("Canvas/Settings").ActiveInTree);
        Assert.False(city.At("Canvas/Pause_Dialouge_Box").ActiveInTree);

        city.Press("Canvas/Settings/Body/ControlsTab");
        city.World.Frames(1);
        city.Press("Canvas/Settings/Body/ControlsPage/ControlModeRow/ModeWHEEL");
        city.World.Frames(1);
        var controls = city.Scene.FindScript<DriveControls>()!;
        Assert.Equal(DriveControls.WheelMode, controls.Mode);

        city.Press("Canvas/Settings/Body/Back");
        city.World.Seconds(1);
        Assert.False(city.At("Canvas/Settings").ActiveInTree);
        Assert.True(city.At("Canvas/Pause_Dialouge_Box").ActiveInTree);
        Assert.Equal(0, city.Time.Scale);

        city.Press("Canvas/Pause_Dialouge_Box/Body/Resume");
        city.World.Frames(1);
        Assert.Equal((1f, DriveControls.WheelMode), (city.Time.Scale, controls.Mode));
    }
}

