using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Platform.Vehicle;

public class GearboxTests
{
    private static Gearbox Drive(Gearbox box, float fromSpeed, float toSpeed, float throttle, float seconds)
    {
        const float dt = 0.02f;
        int steps = (int)(seconds / dt);
        for (int i = 1; i <= steps; i++) box.Step(fromSpeed + (toSpeed - fromSpeed) * i / steps, throttle, dt);
        return box;
    }

    [Fact]
    public void Standing_still_the_engine_idles_in_first()
    {
        var box = Drive(new Gearbox(), 0, 0, 0, 1);
        Assert.Equal((1, Gearbox.IdleRpm), (box.Gear, box.Rpm));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    public void Pulling_away_it_works_up_through_every_gear_then_back_down_to_first_when_it_stops(float throttle)
    {
        var box = new Gearbox();
        var gears = new List<int>();
        for (float v = 0; v <= 14.5f; v += 0.05f)
        {
            box.Step(v, throttle, 0.02f);
            if (gears.Count == 0 || gears[^1] != box.Gear) gears.Add(box.Gear);
            Assert.InRange(box.Rpm, Gearbox.IdleRpm, Gearbox.MaxRpm);
        }
        Assert.Equal([1, 2, 3, 4], gears);
        Drive(box, 14.5f, 0, 0, 10);
        Assert.Equal((1, Gearbox.IdleRpm), (box.Gear, box.Rpm));
    }

    [Fact]
    public void A_light_foot_changes_up_sooner()
    {
        float FirstShiftAt(float throttle)
        {
            var box = new Gearbox();
            float v = 0;
            while (box.Gear == 1 && v < 20) box.Step(v += 0.01f, throttle, 0.02f);
            return v;
        }
        Assert.True(FirstShiftAt(0.3f) < FirstShiftAt(1f));
    }
}
