using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class GaugeWatchTests
{
    [Theory]
    [InlineData(1f, -0.001f, "CHILDREN GETTING ON")]
    [InlineData(0f, 0.001f, "CHILDREN GETTING OFF")]
    public void The_stop_panel_shows_only_while_the_gauge_moves_and_names_the_way(float start, float step, string caption)
    {
        Picture? gauge = null;
        Node? panel = null;
        Label? label = null;
        var world = new TestWorld(s =>
        {
            var root = s.AddRoot("Overlay");
            panel = root.AddChild("Panel");
            gauge = panel.Add(new Picture { FillAmount = start });
            label = panel.Add(new Label());
            root.Add(new GaugeWatch { Gauge = gauge, Panel = panel, Caption = label });
        });
        world.Frames(3);
        Assert.False(panel!.Active);

        for (int i = 0; i < 10; i++)
        {
            gauge!.FillAmount += step;
            world.Frames(1);
            Assert.True(panel.Active);
        }
        Assert.Equal(caption, label!.Text);

        // a full or empty gauge that no longer moves, as after a win, puts the panel away
        world.Seconds(0.5);
        Assert.False(panel.Active);
    }
}
