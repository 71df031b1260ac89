using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Score;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>The score reading the living city: its lights' stop lines and the people walking in it.</summary>
public class TrafficScoreTests
{
    private sealed record Run(CityWorld City, DrivingScore Score, VehicleDrive Drive);

    private static Run Start(int level)
    {
        var city = CityWorld.Open(level, traffic: TrafficDensity.Off);
        city.Press("Canvas/Message_box/Message_Back/OkButton");
        city.World.RunUntil(() => !city.Manager.Message_box!.ActiveInTree, 3);
        return new Run(city, city.Bus.Require<DrivingScore>(), city.Bus.Require<VehicleDrive>());
    }

    private static void DriveUntil(Run run, float throttle, float brake, Func<bool> done, double maxSeconds)
    {
        run.Drive.External = new DriveCommand(throttle, brake, 0);
        run.City.World.RunUntil(done, maxSeconds);
    }

    [Theory]
    [InlineData(LightState.Red, 1)]
    [InlineData(LightState.Green, 0)]
    public void Driving_over_a_lit_junction_s_stop_line_is_judged_by_what_its_light_shows(LightState light, int expected)
    {
        // level 5 sets off northwards up to the lit junction at (0, -100)
        var run = Start(5);
        var net = run.City.Traffic.Net!;
        int junction = net.Junctions.FindIndex(j => j.Center == new Vector2(0, -100));
        int arm = net.Junctions[junction].ArmNearest(-Vector2.UnitY);
        float line = net.Lanes[net.Junctions[junction].InLanes[arm]].Points[^1].Y;
        float Nose() => run.City.Bus.Position.Z + run.Score.NoseAhead;
        LightState Shown() => run.City.Traffic.LightOf(junction, arm);

        // a short way before the line, wait for the light to change to the one wanted, then drive over it
        DriveUntil(run, 0.6f, 0, () => Nose() > line - 40, 30);
        DriveUntil(run, 0, 0.5f, () => run.Drive.Speed < 0.05f, 10);
        Assert.InRange(line - Nose(), 5, 40);
        // the brake held on at a standstill would back the bus up
        run.Drive.External = DriveCommand.Idle;
        run.City.World.RunUntil(() => Shown() != light, SignalTiming.Cycle);
        run.City.World.RunUntil(() => Shown() == light, SignalTiming.Cycle);
        DriveUntil(run, 0.8f, 0, () => Nose() > line + 2, 10);

        Assert.Equal(light, Shown());
        Assert.Equal(expected, run.Score.redLights);
        Assert.Equal(0, run.Score.Card.Points(ScoreRule.RedLight) + 100 * expected);
    }

    [Theory]
    [InlineData(2f, 0)] // creeping up: they step out of the way in time
    [InlineData(9f, 1)] // at speed the bus is on them before they can
    public void Someone_standing_in_the_road_steps_aside_from_a_slow_bus_and_is_struck_by_a_fast_one(float speed, int struck)
    {
        var run = Start(1);
        var bus = run.City.Bus;
        var start = bus.Position;
        var walkers = run.City.Traffic.Walkers;
        walkers.Place(0, 0, 0);
        ref var someone = ref walkers.All[0];
        // in the middle of the bus's lane, nowhere near wanting to cross yet
        someone.Position = someone.ShownFrom = new Vector2(start.X + 18, start.Z);
        someone.Timer = 1000;

        bool under = false;
        var people = new TrafficPeopleOnFoot(run.City.Traffic);
        run.City.World.RunUntil(() =>
        {
            float v = run.Drive.Speed;
            run.Drive.External = new DriveCommand(v < speed ? 0.7f : 0, 0, 0);
            var at = bus.Position;
            under |= people.AnyUnder(new Vector2(at.X, at.Z), Vector2.UnitX, run.Score.HalfWidth, run.Score.HalfLength);
            return at.X > start.X + 26;
        }, 40);

        Assert.Equal(struck == 1, under);
        Assert.Equal(struck, run.Score.pedestrianHits);
        Assert.Equal(-300 * struck, run.Score.Card.Points(ScoreRule.HitPedestrian));
    }
}
