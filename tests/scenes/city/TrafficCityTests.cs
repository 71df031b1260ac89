using System.Numerics;
using System.Text.Json;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Route;
using SchoolBus.Scenes;
using SchoolBus.Scenes.City;
using SchoolBus.Score;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Scenes.City;

public class TrafficCityTests
{
    private static List<Vector2> Positions(CityWorld city) =>
        city.Traffic.Fleet.Cars.Where(c => c.Active).Select(c => c.Position)
            .Concat(city.Traffic.Walkers.All.Where(w => w.Active).Select(w => w.Position)).ToList();

    [Fact]
    public void The_same_seed_gives_the_same_traffic_after_a_minute_and_another_seed_other_traffic()
    {
        List<Vector2> Run(int seed)
        {
            var city = CityWorld.Open(1, fps: 20, autoplay: true, traffic: TrafficDensity.Busy, seed: seed);
            city.World.Seconds(60);
            return Positions(city);
        }

        var first = Run(5);
        Assert.True(first.Count > 20);
        Assert.Equal(first, Run(5));
        Assert.NotEqual(first, Run(6));
    }

    [Fact]
    public void The_dump_lists_traffic_and_pedestrians_with_their_poses_and_each_light_head_with_its_state()
    {
        var city = CityWorld.Open(1, traffic: TrafficDensity.Normal);
        city.World.Seconds(3);
        var objects = JsonDocument.Parse(SceneDump.ToJson(city.World.Engine)).RootElement.GetProperty("objects").EnumerateArray().ToList();
        string? Field(JsonElement o, string name) =>
            o.TryGetProperty("scripts", out var scripts) ? scripts.EnumerateArray().Select(s => s.GetProperty("fields")).Where(f => f.TryGetProperty(name, out _)).Select(f => f.GetProperty(name).ToString()).FirstOrDefault() : null;

        var cars = objects.Where(o => o.GetProperty("tag").GetString() == TrafficBuilder.TrafficTag).ToList();
        var people = objects.Where(o => o.GetProperty("tag").GetString() == TrafficBuilder.PedestrianTag).ToList();
        Assert.Equal(CarKinds.PoolCars, cars.Count);
        Assert.Equal(CarKinds.PoolWalkers, people.Count);
        Assert.InRange(cars.Count(c => Field(c, "state") != "away"), CarKinds.CarsFor(TrafficDensity.Normal) * 3 / 4, CarKinds.CarsFor(TrafficDensity.Normal));
        Assert.All(cars, c => Assert.Equal(3, c.GetProperty("position").GetArrayLength()));
        Assert.All(cars, c => Assert.Contains(Field(c, "indicator"), new[] { "off", "left", "right" }));
        Assert.True(people.Count(p => Field(p, "state") != "away") > 0);

        var lights = objects.Where(o => o.TryGetProperty("scripts", out var s) && s.EnumerateArray().Any(x => x.GetProperty("type").GetString() == nameof(TrafficLight))).ToList();
        Assert.Equal(TrafficNetBuilder.Lit.Length * 4, lights.Count);
        Assert.All(lights, l => Assert.Contains(Field(l, "state"), new[] { "red", "amber", "green" }));
        Assert.Contains(lights, l => Field(l, "state") == "green");
        Assert.Contains(lights, l => Field(l, "state") == "red");
    }

    [Fact]
    public void Driving_into_a_standing_car_stops_the_bus_costs_health_scores_a_car_hit_and_the_car_sounds_its_horn()
    {
        var city = CityWorld.Open(1, traffic: TrafficDensity.Off);
        city.World.Seconds(1);
        var traffic = city.Traffic;
        var net = traffic.Net!;
        var bus = city.Bus;
        var at = new Vector2(bus.Position.X, bus.Position.Z);
        // the bus's own lane, and a car standing on it some way ahead
        int lane = net.Lanes.FindIndex(l => !l.IsConnector && Vector2.Dot(l.DirectionAt(0), new Vector2(bus.Forward.X, bus.Forward.Z)) > 0.99f
            && Vector2.Distance(l.PointAt(Vector2.Dot(at - l.Points[0], l.DirectionAt(0))), at) < 0.5f);
        float along = Vector2.Dot(at - net.Lanes[lane].Points[0], net.Lanes[lane].DirectionAt(0)) + 16;
        traffic.Fleet.Place(0, lane, along, 2.2f, 0.9f, new Idm(0.01f), CarKinds.KindOf(0));
        var health = city.Scene.FindScript<HealthController>()!.HealthBar!;
        float before = health.FillAmount;

        var drive = bus.Require<SchoolBus.Platform.Vehicle.VehicleDrive>();
        drive.External = new SchoolBus.Platform.Vehicle.DriveCommand(1, 0, 0);
        city.World.Seconds(6);

        var car = traffic.Fleet.Cars[0].Position;
        Assert.True(Vector2.Distance(new Vector2(bus.Position.X, bus.Position.Z), car) > 5.7f + 2.2f - 0.3f, "the bus stops at the car, not through it");
        Assert.True(health.FillAmount < before, "a knock costs health as a wall does");
        Assert.Contains(city.World.Audio.Played, p => p.Clip == SoundBank.Horn && p.Source == traffic.Cars[0].Require<AudioEmitter>());
        Assert.Equal(0, Vector2.Distance(car, traffic.Fleet.Cars[0].Position), 2);
        var score = bus.Require<DrivingScore>();
        Assert.Equal((1, 0, 0), (score.trafficHits, score.propHits, score.buildingHits));
    }

    [Fact]
    public void No_car_stands_where_the_bus_is_served_or_starts_and_none_comes_in_within_sight()
    {
        var city = CityWorld.Open(1, fps: 10, autoplay: true, traffic: TrafficDensity.Busy);
        var net = city.Traffic.Net!;
        var start = new Vector2(city.Bus.Position.X, city.Bus.Position.Z);
        city.World.Frames(1);
        Assert.All(city.Traffic.Fleet.Cars.Where(c => c.Active), c => Assert.True(Vector2.Distance(c.Position, start) > 30, $"a car came in at {c.Position}, beside the bus"));

        var wasActive = new bool[CarKinds.PoolCars];
        var problems = new List<string>();
        while (city.Events("GP_Success").Count() == 0 && city.Time.Game < 170)
        {
            city.World.Frames(1);
            var cars = city.Traffic.Fleet.Cars;
            for (int i = 0; i < cars.Length; i++)
            {
                ref var c = ref cars[i];
                if (c.Active && !wasActive[i] && city.Traffic.Seen(c.Position, c.HalfLength)) problems.Add($"car {i} came in within sight at {c.Position}");
                wasActive[i] = c.Active;
                if (!c.Active || c.Speed > 0.1f) continue;
                foreach (var (from, to) in net.Lanes[c.Lane].KeepClear)
                    if (c.Along + c.HalfLength > from && c.Along - c.HalfLength < to) problems.Add($"car {i} stands at {c.Position} in a stretch kept clear");
            }
        }
        Assert.Single(city.Events("GP_Success"));
        Assert.Empty(problems.Distinct());
    }
}
