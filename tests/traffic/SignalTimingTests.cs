using SchoolBus.Traffic;

namespace SchoolBus.Tests.Traffic;

public class SignalTimingTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-9.5f)]
    [InlineData(13.25f)]
    public void The_two_roads_never_both_have_green_and_each_runs_green_amber_red(float offset)
    {
        var order = new List<LightState>();
        for (double t = -40; t < 80; t += 0.05)
        {
            var ns = SignalTiming.StateOf(0, offset, t);
            var ew = SignalTiming.StateOf(1, offset, t);
            Assert.False(ns != LightState.Red && ew != LightState.Red, $"both roads open at {t:F2}s");
            if (order.Count == 0 || order[^1] != ns) order.Add(ns);
            // people walk across an arm only while the other road has green
            if (SignalTiming.Walk(0, offset, t)) Assert.Equal(LightState.Green, ew);
        }
        for (int i = 0; i + 1 < order.Count; i++)
            Assert.Equal(order[i] switch { LightState.Green => LightState.Amber, LightState.Amber => LightState.Red, _ => LightState.Green }, order[i + 1]);
    }
}
