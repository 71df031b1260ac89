using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class PadAxesTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]        // resting noise
    [InlineData(-0.15f, 0f)]      // the dead zone's edge itself
    [InlineData(0.575f, 0.5f)]    // halfway through the live travel
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1f)]        // a pad that overshoots
    [InlineData(float.NaN, 0f)]
    public void Stick_cuts_the_dead_zone_and_stretches_the_rest(float raw, float shaped) =>
        Assert.Equal(shaped, PadAxes.Stick(raw), 4);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.54f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.3f, 0f)]       // never a negative pull
    public void Trigger_cuts_the_dead_zone_and_never_goes_negative(float pull, float shaped) =>
        Assert.Equal(shaped, PadAxes.Trigger(pull), 4);

    [Fact]
    public void Just_past_the_dead_zone_is_barely_pressed()
    {
        // no jump where the dead zone ends
        Assert.InRange(PadAxes.Stick(PadAxes.StickDeadZone + 0.001f), 0f, 0.01f);
        Assert.InRange(PadAxes.Trigger(PadAxes.TriggerDeadZone + 0.001f), 0f, 0.01f);
    }
}
