using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class ClockAlertTests
{
    [Theory]
    [InlineData(170f, false)]
    [InlineData(20.01f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(20f, true)]
    [InlineData(12.5f, true)]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    public void The_clock_grows_only_in_its_last_twenty_seconds(float timeLeft, bool grown)
    {
        float swell = ClockAlert.Swell(timeLeft);
        if (grown) Assert.InRange(swell, 1.15f, 1.35f);
        else Assert.Equal(1f, swell);
    }

    [Fact]
    public void The_beat_is_gentle_and_once_a_second()
    {
        Assert.True(ClockAlert.Swell(10f) > ClockAlert.Swell(10.5f) + 0.03f);
        Assert.Equal(ClockAlert.Swell(10f), ClockAlert.Swell(9f), 4);
        Assert.Equal(ClockAlert.Swell(10.5f), ClockAlert.Swell(3.5f), 4);
        Assert.True(ClockAlert.Swell(10f) - ClockAlert.Swell(10.5f) < 0.1f);
    }

    [Fact]
    public void In_the_city_the_digits_turn_red_and_grow_without_changing_the_countdown_or_its_text()
    {
        var city = CityWorld.Open(7, fps: 10);
        var digits = city.Manager.Timertext!;
        var panel = city.At("Canvas/TimerBack").Require<UiRect>();
        var (font, colour, size) = (digits.FontSize, digits.Color, panel.Size);
        city.RunUntilTimeLeft(21);
        Assert.Equal((font, colour, size), (digits.FontSize, digits.Color, panel.Size));

        city.RunUntilTimeLeft(14.6f);
        Assert.Equal(CountdownText.Format(city.Manager.TimeLeft), digits.Text);
        Assert.Equal(ClockAlert.Urgent, digits.Color);
        Assert.True(digits.FontSize > font * 1.15f);
        Assert.True(panel.Size.X > size.X * 1.15f && panel.Size.Y > size.Y && panel.Size.Y < size.Y + 12);
        Assert.Empty(city.World.Log.Errors);
    }
}
