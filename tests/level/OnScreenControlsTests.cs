using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class OnScreenControlsTests
{
    [Theory]
    // automatic: the pointer brings them, keys and the gamepad put them away, no input leaves them be
    [InlineData(OnScreenControls.Automatic, false, DrivenBy.Pointer, true)]
    [InlineData(OnScreenControls.Automatic, true, DrivenBy.Keys, false)]
    [InlineData(OnScreenControls.Automatic, true, DrivenBy.Gamepad, false)]
    [InlineData(OnScreenControls.Automatic, true, DrivenBy.Nothing, true)]
    [InlineData(OnScreenControls.Automatic, false, DrivenBy.Nothing, false)]
    [InlineData(OnScreenControls.Always, false, DrivenBy.Keys, true)]
    [InlineData(OnScreenControls.Always, true, DrivenBy.Gamepad, true)]
    [InlineData(OnScreenControls.Always, true, DrivenBy.Nothing, true)]
    [InlineData(OnScreenControls.Never, true, DrivenBy.Pointer, false)]
    [InlineData(OnScreenControls.Never, true, DrivenBy.Keys, false)]
    [InlineData(OnScreenControls.Never, true, DrivenBy.Nothing, false)]
    public void The_setting_and_the_input_decide_whether_the_controls_show(OnScreenControls setting, bool shownNow, DrivenBy input, bool shown) =>
        Assert.Equal(shown, OnScreenRule.Shown(setting, shownNow, input));

    [Theory]
    [InlineData("click", false, 0f, DrivenBy.Pointer)]
    [InlineData("click and key", false, 0f, DrivenBy.Pointer)]
    [InlineData("key", false, 0f, DrivenBy.Keys)]
    [InlineData("pad button", false, 0f, DrivenBy.Gamepad)]
    [InlineData("trigger", false, 0f, DrivenBy.Gamepad)]
    [InlineData("worn stick", false, 0f, DrivenBy.Nothing)]
    [InlineData("mouse moved", false, 40f, DrivenBy.Nothing)]
    [InlineData("mouse moved", true, 40f, DrivenBy.Pointer)]
    [InlineData("mouse trembled", true, 2f, DrivenBy.Nothing)]
    public void Input_is_told_apart_by_kind(string what, bool tiltMode, float moved, DrivenBy expected)
    {
        var input = new InputState();
        if (what.StartsWith("click", StringComparison.Ordinal)) input.PointerPresses = 1;
        if (what.EndsWith("key", StringComparison.Ordinal)) input.SetKey(InputKey.W, true);
        if (what == "pad button") input.SetButton(PadButton.A, true);
        if (what == "trigger") input.ThrottleAxis = 0.8f;
        if (what == "worn stick") input.SteerAxis = 0.1f;
        Assert.Equal(expected, OnScreenRule.Read(input, tiltMode, moved));
    }

    private static CityWorld Level(OnScreenControls setting)
    {
        var city = CityWorld.Open(1);
        city.World.Engine.Settings.OnScreenControls = setting;
        city.World.Frames(2);
        return city;
    }


    private static void Click(CityWorld city)
    {
        city.World.Engine.Input.Pointer = new System.Numerics.Vector2(640, 400);
        city.World.Engine.Input.PointerPresses = 1;
        city.World.Frames(1);
    }

    private static bool PedalsShown(CityWorld city) => city.At("Canvas/DriveControls/Accelerator").ActiveInTree;

    [Fact]
    public void Automatic_puts_the_controls_away_at_a_key_shrinks_the_keyed_buttons_and_a_click_brings_them_back()
    {
        var city = Level(OnScreenControls.Automatic);
        Assert.True(PedalsShown(city));
        var pause = city.At("Canvas/PauseButton");
        float fullWidth = pause.Require<UiRect>().Size.X;

        city.World.Tap(InputKey.W);
        Assert.False(PedalsShown(city));
        Assert.False(city.At("Canvas/DriveControls/LeftMove").ActiveInTree);
        Assert.True(pause.Require<UiRect>().Size.X < fullWidth);
        Assert.Equal("P", pause.Find("KeyBadge/Key")!.Require<Label>().Text);
        Assert.Equal("H", city.At("Canvas/HornButton/KeyBadge/Key").Require<Label>().Text);
        // the badge names the player's own key, rebound or not
        city.World.Engine.Settings.Keys.Bind(SchoolBus.Platform.Settings.DriveAction.Horn, 0, InputKey.J);
        city.World.Frames(1);
        Assert.Equal("J", city.At("Canvas/HornButton/KeyBadge/Key").Require<Label>().Text);

        Click(city);
        Assert.True(PedalsShown(city));
        Assert.Equal(fullWidth, pause.Require<UiRect>().Size.X);
        Assert.False(pause.Find("KeyBadge")!.ActiveSelf);
    }

    [Fact]
    public void While_put_away_the_mode_switch_still_steps_the_modes_and_nothing_of_them_shows()
    {
        var city = Level(OnScreenControls.Automatic);
        city.World.Tap(InputKey.W);
        var controls = city.Scene.FindScript<DriveControls>()!;
        for (int press = 0; press < 3; press++) city.World.Tap(InputKey.T);

        Assert.Equal(DriveControls.ButtonsMode, controls.Mode);
        Assert.True(city.At("Canvas/DriveControls/ControlSwitch/MobileTiltButton").ActiveSelf);
        Assert.False(city.At("Canvas/DriveControls/LeftMove").ActiveInTree);
        Assert.False(city.At("Canvas/DriveControls/RightMove").ActiveInTree);
    }

    [Theory]
    [InlineData(OnScreenControls.Always, true)]
    [InlineData(OnScreenControls.Never, false)]
    public void Always_and_never_hold_whatever_drives(OnScreenControls setting, bool shown)
    {
        var city = Level(setting);
        Assert.Equal(shown, PedalsShown(city));
        city.World.Tap(InputKey.W);
        Assert.Equal(shown, PedalsShown(city));
        Click(city);
        Assert.Equal(shown, PedalsShown(city));
    }
}
