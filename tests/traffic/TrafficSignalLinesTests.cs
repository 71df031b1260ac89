using System.Numerics;
using SchoolBus.Score;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Traffic;

public class TrafficSignalLinesTests
{
    [Theory]
    [InlineData(LightState.Red, 0f, LightShown.Red)]
    [InlineData(LightState.Amber, 0f, LightShown.Amber)]
    [InlineData(LightState.Green, 0f, LightShown.Green)]
    [InlineData(LightState.Red, 9f, LightShown.None)] // over on the far side of the road: not this lane's line
    public void A_front_crossing_a_signalled_stop_line_reads_its_light(LightState light, float aside, LightShown expected)
    {
        var rig = new TrafficRig(cars: 0, walkers: 0);
        var lines = new TrafficSignalLines(rig.Net, () => rig.Rules);
        Assert.True(lines.Count > 0, "the city has no signalled stop lines");

        // the first signalled junction's first arm, crossed along its lane
        int j = rig.Net.Junctions.FindIndex(x => x.Signalled);
        int arm = Enumerable.Range(0, rig.Net.Junctions[j].Arms.Count).First(a => rig.Net.Junctions[j].InLanes[a] >= 0);
        var lane = rig.Net.Lanes[rig.Net.Junctions[j].InLanes[arm]];
        var end = lane.Points[^1];
        var dir = lane.DirectionAt(lane.Length);
        var side = new Vector2(dir.Y, -dir.X) * aside;
        rig.Clock = rig.Next(j, arm, light) + 0.1;
        rig.Step();

        Assert.Equal(expected, lines.Crossed(end - dir * 0.3f + side, end + dir * 0.3f + side));
        // running the other way, or stopping short, crosses nothing
        Assert.Equal(LightShown.None, lines.Crossed(end + dir * 0.3f, end - dir * 0.3f));
        Assert.Equal(LightShown.None, lines.Crossed(end - dir * 2f, end - dir * 0.5f));
    }
}
