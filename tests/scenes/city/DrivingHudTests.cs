using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Route;

namespace SchoolBus.Tests.Scenes.City;

public class DrivingHudTests
{
    private static Label LabelAt(CityWorld city, string path) => city.At(path).Require<Label>();

    [Fact]
    public void The_dial_reads_the_speed_in_kmh_the_small_fuel_gauge_the_routes_fill_and_the_guide_the_distance()
    {
        var city = CityWorld.Open(4);
        var drive = city.Bus.Require<VehicleDrive>();
        city.World.Seconds(0.5);
        Assert.Equal("0", LabelAt(city, "RouteCanvas/SpeedDial/Speed").Shown());

        drive.External = new DriveCommand(1, 0, 0);
        city.World.Seconds(3);
        Assert.True(drive.Speed > 3, $"the bus reached only {drive.Speed} m/s");
        Assert.Equal(((int)MathF.Round(drive.Speed * 3.6f)).ToString(), LabelAt(city, "RouteCanvas/SpeedDial/Speed").Shown());
        Assert.Equal(drive.Speed / drive.Tuning.TopSpeed, city.At("RouteCanvas/SpeedDial/Ring").Require<Picture>().FillAmount, 3);

        drive.External = new DriveCommand(0, 1, 0);
        city.World.Seconds(6);
        Assert.True(drive.Reversing && drive.Speed < -0.5f, "the bus backs up");
        Assert.Equal(((int)MathF.Round(-drive.Speed * 3.6f)).ToString(), LabelAt(city, "RouteCanvas/SpeedDial/Speed").Shown());

        var routeFuel = city.Bus.Require<VehicleController>().Petrol_fill_image!;
        var smallFuel = city.At("RouteCanvas/FuelPanel/FuelBar").Require<Picture>();
        Assert.Equal(routeFuel.FillAmount, smallFuel.FillAmount);
        Assert.False(routeFuel.Node.ActiveInTree, "the large gauge shows only while filling");
        Assert.True(smallFuel.Node.ActiveInTree);
        routeFuel.FillAmount = 0.65f;
        city.World.Frames(1);
        Assert.Equal(0.65f, smallFuel.FillAmount);
        Assert.Equal(0.65f, routeFuel.FillAmount);

        Assert.True(city.At("RouteCanvas/GuidePanel").ActiveInTree);
        Assert.Matches(@"^\d+ m$", LabelAt(city, "RouteCanvas/GuidePanel/GuideDistance").Shown());
        Assert.Equal("\u25cf Bus stop", LabelAt(city, "RouteCanvas/GuidePanel/GuideText").Shown());
        Assert.Empty(city.World.Log.Errors);
    }

    [Theory]
    [InlineData(0f, "\u2191")]
    [InlineData(20f, "\u2191")]
    [InlineData(-20f, "\u2191")]
    [InlineData(40f, "\u2197")]
    [InlineData(-40f, "\u2196")]
    [InlineData(90f, "\u2192")]
    [InlineData(-90f, "\u2190")]
    [InlineData(170f, "\u2193")]
    [InlineData(-170f, "\u2193")]
    [InlineData(350f, "\u2191")]
    [InlineData(-270f, "\u2192")]
    [InlineData(400f, "\u2197")]
    public void The_guide_arrow_names_the_turn_from_the_buses_heading(float degrees, string glyph) =>
        Assert.Equal(glyph, GuideArrow.Glyph(degrees));
}
