using SchoolBus.Scenes;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Level;

public class ClockWarningTests
{
    [Fact]
    public void Each_of_the_last_ten_seconds_sounds_once_on_the_effects_the_last_three_higher()
    {
        var city = CityWorld.Open(1, fps: 20);
        city.RunUntilTimeLeft(12f);
        Assert.Equal(0, city.World.Audio.CountOf(SoundBank.Countdown));
        for (int frame = 0; city.World.Audio.CountOf(SoundBank.Countdown) == 0; frame++)
        {
            Assert.True(frame < 100, "no warning within five seconds of 0:12");
            city.World.Frames(1);
        }
        Assert.Equal("0:10", city.Timer);

        city.World.Seconds(12);
        Assert.Equal(7, city.World.Audio.CountOf(SoundBank.Countdown));
        Assert.Equal(3, city.World.Audio.CountOf(SoundBank.CountdownLast));
        Assert.All(city.World.Audio.Played.Where(p => p.Clip == SoundBank.Countdown), p => Assert.Equal(AudioChannel.Effects, p.Source.Channel));
    }

    [Fact]
    public void A_paused_clock_sounds_nothing()
    {
        var city = CityWorld.Open(1, fps: 20);
        city.RunUntilTimeLeft(8.5f);
        city.Manager.Pause();
        city.World.Seconds(2);
        int before = city.World.Audio.CountOf(SoundBank.Countdown);
        city.World.Seconds(20);
        Assert.Equal(before, city.World.Audio.CountOf(SoundBank.Countdown));
    }
}
