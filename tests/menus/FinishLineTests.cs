using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Menus;

public class FinishLineTests
{
    [Theory]
    [InlineData("Bus", true)]
    [InlineData("Car", false)]
    public void The_bus_reaching_the_goal_stops_the_clock_and_opens_the_complete_panel(string tag, bool completes)
    {
        Node? complete = null, vehicle = null;
        TimeCounter? timer = null;
        var world = new TestWorld(s =>
        {
            var ui = s.AddRoot("Canvas");
            var dialogs = ui.AddChild("Dialogs");
            complete = dialogs.AddChild("LevelComplete");
            complete.Hide();
            timer = ui.Add(new TimeCounter { TimerText = ui.AddChild("Time").Add(new Label()), Minutes = 2 });
            var controller = s.AddRoot("GameController").Add(new GameController
            {
                Dialogs = dialogs,
                HealthBar = ui.AddChild("Health").Add(new Picture()),
            });

            vehicle = s.AddRoot("Vehicle", tag);
            vehicle.Add(new Body { Velocity = new Vector3(0, 0, 10) });
            vehicle.Add(new BoxShape { Size = new Vector3(2, 2, 4), Center = new Vector3(0, 1, 0) });

            var goal = s.AddRoot("Goal");
            goal.LocalPosition = new Vector3(0, 0, 12);
            goal.Add(new BoxShape { Size = new Vector3(6, 4, 4), Center = new Vector3(0, 2, 0), IsTrigger = true });
            goal.Add(new FinishLine { Bus = vehicle, Timer = timer, Controller = controller });
        });
        world.Frames(1);
        timer!.StartTime();

        world.Seconds(2);
        Assert.Equal(completes, complete!.Active);
        Assert.Equal(!completes, timer.check);
        Assert.Equal(completes, vehicle!.Require<Body>().Kinematic);
    }
}
