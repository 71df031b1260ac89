using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Score;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Score;

public class DrivingScoreTests
{
    // Level 1's bus starts at x -185 facing east along the street; its first stop is well beyond these.
    private const float LineX = -172f;

    /// <summary>One eastbound stop line, its light set by the test.</summary>
    private sealed class OneLine : ISignalLines
    {
        public LightShown Light = LightShown.Red;

        public LightShown Crossed(Vector2 from, Vector2 to) => from.X < LineX && to.X >= LineX ? Light : LightShown.None;
    }

    /// <summary>Someone standing on the street at a point.</summary>
    private sealed class OneWalker(Vector2 at) : IPeopleOnFoot
    {
        public bool AnyUnder(Vector2 center, Vector2 forward, float halfWidth, float halfLength)
        {
            var d = at - center;
            return MathF.Abs(Vector2.Dot(d, new Vector2(forward.Y, -forward.X))) <= halfWidth && MathF.Abs(Vector2.Dot(d, forward)) <= halfLength;
        }
    }

    private sealed record Run(CityWorld City, DrivingScore Score, VehicleDrive Drive);

    private static Run Start()
    {
        var city = CityWorld.Open(1);
        city.Press("Canvas/Message_box/Message_Back/OkButton");
        city.World.RunUntil(() => !city.Manager.Message_box!.ActiveInTree, 3);
        var score = city.Bus.Require<DrivingScore>();
        return new Run(city, score, city.Bus.Require<VehicleDrive>());
    }

    private static void DriveUntil(Run run, DriveCommand command, Func<bool> done, double maxSeconds)
    {
        run.Drive.External = command;
        run.City.World.RunUntil(done, maxSeconds);
    }

    [Theory]
    [InlineData(LightShown.Red, 1)]
    [InlineData(LightShown.Amber, 0)] // through on amber at speed is no fault
    [InlineData(LightShown.Green, 0)]
    public void Crossing_a_stop_line_on_red_counts_once(LightShown light, int expected)
    {
        var run = Start();
        run.Score.Signals = new OneLine { Light = light };
        DriveUntil(run, new DriveCommand(0.7f, 0, 0), () => run.City.Bus.Position.X > LineX + 12, 20);
        Assert.True(run.Drive.Speed > 5, "the bus crossed at walking pace");
        Assert.Equal(expected, run.Score.redLights);
        Assert.Equal(-100 * expected, run.Score.Card.Points(ScoreRule.RedLight));
    }

    [Fact]
    public void Stopping_short_of_a_red_line_is_no_fault()
    {
        var run = Start();
        run.Score.Signals = new OneLine();
        DriveUntil(run, new DriveCommand(0.6f, 0, 0), () => run.City.Bus.Position.X + run.Score.NoseAhead > LineX - 9, 20);
        DriveUntil(run, new DriveCommand(0, 0.35f, 0), () => run.Drive.Speed < 0.05f, 10);
        run.City.World.Seconds(1);
        Assert.True(run.City.Bus.Position.X + run.Score.NoseAhead < LineX, "the bus ran on past the line");
        Assert.Equal(0, run.Score.redLights);
    }

    [Theory]
    [InlineData(0.6f, 0.35f, 0, 0)] // a driver's pull away and stop
    [InlineData(1f, 0.35f, 1, 0)] // flat out from the kerb
    [InlineData(0.6f, 1f, 0, 1)] // stamping on the brake
    public void The_ride_is_judged_from_the_bus_s_own_motion(float throttle, float brake, int harshStarts, int harshStops)
    {
        var run = Start();
        DriveUntil(run, new DriveCommand(throttle, 0, 0), () => run.Drive.Speed > 5.5f, 20);
        DriveUntil(run, new DriveCommand(0, brake, 0), () => run.Drive.Speed < 0.05f, 20);
        Assert.Equal(harshStarts, run.Score.harshAcceleration);
        Assert.Equal(harshStops, run.Score.harshBraking);
    }

    [Fact]
    public void A_knock_counts_once_by_what_was_hit_and_again_after_a_moment()
    {
        var run = Start();
        var world = run.City.Scene.AddRoot("Test things");
        var wall = world.AddChild("Building");
        var post = world.AddChild("Lamp post");
        var car = world.AddChild("Car 3", DrivingScore.TrafficTag).AddChild("Body");
        var walker = world.AddChild("Walker", DrivingScore.PedestrianTag);

        run.Score.CollisionBegan(wall);
        run.Score.CollisionBegan(wall); // the same scrape
        run.Score.CollisionBegan(post);
        run.Score.CollisionBegan(car);
        run.Score.CollisionBegan(walker);
        run.City.World.Seconds(DrivingScore.KnockRest + 0.5);
        run.Score.CollisionBegan(wall);

        Assert.Equal((2, 1, 1, 1), (run.Score.buildingHits, run.Score.propHits, run.Score.trafficHits, run.Score.pedestrianHits));
        Assert.True(ScoreRules.Of(ScoreRule.HitPedestrian).Points < ScoreRules.Rows.Where(r => r.Rule != ScoreRule.HitPedestrian).Min(r => r.Points),
            "a pedestrian struck is the biggest penalty");
    }

    [Theory]
    [InlineData(0.7f, 15f, 0f, 1)] // driven into at speed: struck once, not once a step
    [InlineData(0.7f, 15f, 2.5f, 0)] // passed a pace to the side
    [InlineData(0f, 3f, 0f, 0)] // beside the standing bus: no one is struck by a bus that is not moving
    public void Running_into_someone_on_foot_counts_once(float throttle, float ahead, float aside, int expected)
    {
        var run = Start();
        var start = run.City.Bus.Position;
        run.Score.People = new OneWalker(new Vector2(start.X + ahead, start.Z + aside));
        if (throttle > 0) DriveUntil(run, new DriveCommand(throttle, 0, 0), () => run.City.Bus.Position.X > start.X + 24, 20);
        else run.City.World.Seconds(2);
        Assert.Equal(expected, run.Score.pedestrianHits);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(7f, 0)] // rolling in at 25 km/h
    public void Rolling_gently_into_a_route_point_is_a_smooth_stop_once(float speed, int expected)
    {
        var run = Start();
        if (speed > 0) DriveUntil(run, new DriveCommand(0.6f, 0, 0), () => run.Drive.Speed > speed, 20);
        var volume = run.City.Scene.AddRoot("Volume", "Level1_Stop1");
        run.Score.TriggerEntered(volume);
        run.Score.TriggerEntered(volume);
        Assert.Equal(expected, run.Score.smoothStops);
    }

    [Fact]
    public void Notices_stack_newest_first_and_go_after_a_few_seconds_or_under_a_dialog()
    {
        var run = Start();
        var notices = run.City.Scene.FindScript<ScoreNotices>()!;
        run.Score.CollisionBegan(run.City.Scene.AddRoot("Building"));
        run.City.World.Frames(1);
        run.Score.TriggerEntered(run.City.Scene.AddRoot("Volume", "Level1_Stop1"));
        run.City.World.Frames(1);

        Assert.Equal(new[] { "Smooth stop +50", "Hit a building \u221260" }, notices.Lines.Where(l => l.Node.ActiveInTree).Select(l => l.Text));
        run.City.Manager.Pause();
        run.City.World.Seconds(1.2);
        Assert.DoesNotContain(notices.Lines, l => l.Node.ActiveInTree);
        run.City.Manager.Resume();
        run.City.World.Seconds(ScoreNotices.Shown);
        Assert.DoesNotContain(notices.Lines, l => l.Node.ActiveInTree);
    }
}
