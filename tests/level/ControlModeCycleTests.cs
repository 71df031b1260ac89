using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Level;

public class ControlModeCycleTests
{
    private sealed record Rig(TestWorld World, TapButton Switch, DriveControls? Controls, Node Steering, Node LeftRight, Node Tilt, Node Left, Node Right);

    private static Rig Build(string script, bool withControls = true)
    {
        Rig? rig = null;
        var world = new TestWorld(s =>
        {
            var canvas = s.AddRoot("Canvas");
            var left = canvas.AddChild("LeftMove");
            var right = canvas.AddChild("RightMove");
            DriveControls? controls = null;
            if (withControls) controls = canvas.AddChild("DriveControls").Add(new DriveControls { LeftMove = left, RightMove = right });

            var toggle = canvas.AddChild("ControlSwitch");
            var steering = toggle.AddChild("SteeringButton");
            var leftRight = toggle.AddChild("LeftRightButton");
            var tilt = toggle.AddChild("MobileTiltButton");
            steering.Hide();
            leftRight.Hide();
            var cycle = script == nameof(CustomControls) ? (ControlModeCycle)new CustomControls() : new Custom_Change_Controller();
            cycle.SteeringButton = steering;
            cycle.LeftRightButton = leftRight;
            cycle.MobileTiltButton = tilt;
            cycle.LeftMove = left;
            cycle.RightMove = right;
            toggle.Add(cycle);
            var button = toggle.Add(new TapButton()).Bind(cycle.ChangeControl);
            rig = new Rig(null!, button, controls, steering, leftRight, tilt, left, right);
        });
        world.Frames(1);
        return rig! with { World = world };
    }

    [Theory]
    [InlineData(nameof(CustomControls), 0, 0, "--T")]
    [InlineData(nameof(CustomControls), 1, 1, "S--")]
    [InlineData(nameof(CustomControls), 2, 2, "-L-")]
    [InlineData(nameof(CustomControls), 3, 0, "--T")]
    [InlineData(nameof(CustomControls), 4, 1, "S--")]
    [InlineData(nameof(Custom_Change_Controller), 2, 2, "-L-")]
    [InlineData(nameof(Custom_Change_Controller), 3, 0, "--T")]
    [InlineData(nameof(Custom_Change_Controller), 6, 0, "--T")]
    public void Each_press_selects_the_next_mode_and_shows_the_icon_of_the_one_after(string script, int presses, int mode, string icons)
    {
        var rig = Build(script);
        for (int i = 0; i < presses; i++)
        {
            rig.Switch.Press();
            rig.World.Frames(1);
        }

        Assert.Equal(mode, rig.Controls!.Mode);
        Assert.Equal(icons, Icons(rig));
        Assert.Equal(mode == DriveControls.ButtonsMode, rig.Left.Active && rig.Right.Active);
    }

    [Fact]
    public void Without_driving_controls_presses_change_no_icon()
    {
        var rig = Build(nameof(CustomControls), withControls: false);
        for (int i = 0; i < 4; i++)
        {
            rig.Switch.Press();
            rig.World.Frames(1);
        }
        Assert.Equal("--T", Icons(rig));
        Assert.True(rig.Left.Active && rig.Right.Active);
    }

    private static string Icons(Rig rig) =>
        (rig.Steering.Active ? "S" : "-") + (rig.LeftRight.Active ? "L" : "-") + (rig.Tilt.Active ? "T" : "-");
}
