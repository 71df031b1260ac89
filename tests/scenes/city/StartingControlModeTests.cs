using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Scenes.City;

public class StartingControlModeTests
{
    private const string Switch = "Canvas/DriveControls/ControlSwitch";

    private static string Icons(CityWorld city) =>
        (city.At(Switch + "/SteeringButton").Active ? "S" : "-") + (city.At(Switch + "/LeftRightButton").Active ? "L" : "-") +
        (city.At(Switch + "/MobileTiltButton").Active ? "T" : "-");

    [Theory]
    [InlineData(DriveControls.ButtonsMode, "--T", DriveControls.TiltMode, "S--")]
    [InlineData(DriveControls.TiltMode, "S--", DriveControls.WheelMode, "-L-")]
    [InlineData(DriveControls.WheelMode, "-L-", DriveControls.ButtonsMode, "--T")]
    public void A_level_starts_in_the_chosen_mode_and_the_switch_goes_on_from_there(int chosen, string icons, int next, string nextIcons)
    {
        var city = CityWorld.Open(1);
        city.World.Engine.Settings.ControlMode = chosen;
        city.World.Frames(1);
        var controls = city.Scene.FindScript<DriveControls>()!;
        Assert.Equal((chosen, icons), (controls.Mode, Icons(city)));

        city.Press(Switch);
        city.World.Frames(1);
        Assert.Equal((next, nextIcons), (controls.Mode, Icons(city)));
    }
}
