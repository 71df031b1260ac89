using System.Numerics;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Traffic;

public class CarFleetTests
{
    private static readonly Vector2 West = new(-1, 0), East = new(1, 0), South = new(0, -1), North = new(0, 1);

    [Fact]
    public void A_car_stops_at_a_red_light_and_goes_on_when_it_turns_green()
    {
        var rig = new TrafficRig(cars: 1);
        int junction = rig.Junction(0, 0);
        int arm = rig.Arm(junction, West);
        int lane = rig.LaneInFrom(junction, West);
        rig.Clock = rig.Next(junction, arm, LightState.Red);
        rig.Place(0, lane, 45, speed: 11);
        double green = rig.Next(junction, arm, LightState.Green);

        float closest = float.MaxValue;
        while (rig.Clock < green - 0.1) rig.Step(1, () => closest = MathF.Min(closest, rig.ToLineOf(0, lane)));
        Assert.InRange(closest, 0, 3);
        Assert.Equal(0, rig.Car(0).Speed, 2);
        Assert.Equal(lane, rig.Car(0).Lane);

        rig.Seconds(8);
        Assert.NotEqual(lane, rig.Car(0).Lane);
        Assert.True(rig.Car(0).Speed > 3, "the car should be driving off on green");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_gap_model_never_lets_two_cars_overlap(int seed)
    {
        // two queues arriving at lights, close behind each other and at speeds that differ, taking turns at random
        var rig = new TrafficRig(cars: 12, seed: seed);
        int junction = rig.Junction(0, 0);
        int fromWest = rig.LaneInFrom(junction, West), fromSouth = rig.LaneInFrom(junction, South);
        for (int i = 0; i < 6; i++)
        {
            rig.Place(i, fromWest, 10 + i * 7.5f, speed: 11 - i, top: 9 + i);
            rig.Place(i + 6, fromSouth, 12 + i * 8, speed: 6 + i, top: 13 - i);
            rig.Car(i).Next1 = rig.Fleet.Choose(fromWest);
            rig.Car(i + 6).Next1 = rig.Fleet.Choose(fromSouth);
            rig.Car(i).Next2 = rig.Net.Lanes[rig.Car(i).Next1].Next[0];
            rig.Car(i + 6).Next2 = rig.Net.Lanes[rig.Car(i + 6).Next1].Next[0];
        }
        Assert.Empty(rig.Overlapping());

        var seen = new List<string>();
        rig.Seconds(60, () =>
        {
            foreach (var (a, b) in rig.Overlapping()) seen.Add($"{rig.Clock:F2}s: cars {a} and {b}");
        });
        Assert.Empty(seen);
        Assert.True(rig.Fleet.Cars.Count(c => c.Along > 0 && c.Lane != fromWest && c.Lane != fromSouth) >= 8, "most cars should have got through the junction");
    }

    [Fact]
    public void A_pedestrian_on_a_zebra_stops_the_car_coming_up_to_it_until_they_are_across()
    {
        var rig = new TrafficRig(cars: 1, walkers: 1);
        int junction = rig.Junction(-100, -100);
        Assert.False(rig.Net.Junctions[junction].Signalled);
        int lane = rig.LaneInFrom(junction, West);
        rig.Place(0, lane, 40, speed: 10);
        // on the corner the car passes on its right, stepping onto the zebra across the car's arm
        rig.Walkers.Place(0, junction, corner: 0);
        rig.Walkers.CrossNow(0, rig.Arm(junction, West));

        float closest = float.MaxValue;
        while (rig.Walkers.All[0].State == WalkState.Crossing && rig.Clock < 30) rig.Step(1, () => closest = MathF.Min(closest, rig.ToLineOf(0, lane)));
        Assert.True(rig.Clock < 30, "the pedestrian should be across in well under half a minute");
        Assert.InRange(closest, 0, 3);
        Assert.Equal(lane, rig.Car(0).Lane);

        rig.Seconds(6);
        Assert.NotEqual(lane, rig.Car(0).Lane);
    }

    [Fact]
    public void A_pedestrian_waits_for_a_car_too_close_to_stop()
    {
        var rig = new TrafficRig(cars: 1, walkers: 1);
        int junction = rig.Junction(-100, -100);
        rig.Place(0, rig.LaneInFrom(junction, West), 12, speed: 11);
        Assert.False(rig.Walkers.MayCross(junction, rig.Arm(junction, West)));
        Assert.True(rig.Walkers.MayCross(junction, rig.Arm(junction, North)));
    }

    [Fact]
    public void A_car_behind_the_bus_held_at_a_stop_overtakes_once_the_other_lane_is_clear()
    {
        var rig = new TrafficRig(cars: 2);
        int junction = rig.Junction(0, 0);
        int lane = rig.LaneInFrom(junction, West);
        var l = rig.Net.Lanes[lane];
        // the bus standing at a stop halfway along the lane, a car coming up behind it
        var busAt = l.PointAt(l.Length / 2);
        rig.Bus(busAt, East);
        rig.Place(0, lane, l.Length / 2 + 30, speed: 10);
        // and one creeping the other way just beyond the bus, which it must let by first
        rig.Place(1, l.Twin, rig.Net.Lanes[l.Twin].Length / 2 + 16, speed: 0, top: 0.5f);

        var hit = false;
        rig.Seconds(15, () => hit |= rig.Fleet.Bus.Overlaps(rig.Car(0).Position, rig.Car(0).Heading, rig.Car(0).HalfWidth, rig.Car(0).HalfLength, 0));
        Assert.False(rig.Car(0).Overtaking, "it must not pull out into the car coming the other way");
        Assert.True(rig.Car(0).BehindBusFor > 5);

        Assert.Equal(TurnSignal.Left, rig.Car(0).Signal);

        rig.Car(1).Active = false;
        // what its indicators said, each change once: out to the left, off alongside, back in to the right, off
        var signals = new List<TurnSignal> { rig.Car(0).Signal };
        rig.Seconds(20, () =>
        {
            hit |= rig.Fleet.Bus.Overlaps(rig.Car(0).Position, rig.Car(0).Heading, rig.Car(0).HalfWidth, rig.Car(0).HalfLength, 0);
            if (rig.Car(0).Signal != signals[^1]) signals.Add(rig.Car(0).Signal);
        });
        Assert.False(hit);
        Assert.Equal(new[] { TurnSignal.Left, TurnSignal.Off, TurnSignal.Right, TurnSignal.Off }, signals);
        Assert.Equal(0, rig.Car(0).Lateral);
        bool pastTheBus = rig.Car(0).Lane != lane || Vector2.Dot(rig.Car(0).Position - busAt, East) > 8;
        Assert.True(pastTheBus, $"the car should be past the bus by now, at {rig.Car(0).Position}");
    }

    [Theory]
    [InlineData(Turn.Left, TurnSignal.Left)]
    [InlineData(Turn.Right, TurnSignal.Right)]
    [InlineData(Turn.Straight, TurnSignal.Off)]
    public void A_car_indicates_the_way_it_turns_from_well_before_the_junction_until_it_is_round(Turn turn, TurnSignal expected)
    {
        var rig = new TrafficRig(cars: 1);
        int junction = rig.Junction(-100, -100);
        int lane = rig.LaneInFrom(junction, West);
        rig.Place(0, lane, 70, speed: 10);
        ref var c = ref rig.Car(0);
        c.Next1 = rig.Net.Lanes[lane].Next.First(n => rig.Net.Lanes[n].Turn == turn);
        c.Next2 = rig.Net.Lanes[c.Next1].Next[0];
        int across = c.Next1, leaving = c.Next2;

        var wrong = new List<string>();
        float firstOn = float.NaN;
        while (!(rig.Car(0).Lane == leaving && rig.Car(0).Along > 12) && rig.Clock < 30)
            rig.Step(1, () =>
            {
                ref var car = ref rig.Car(0);
                float toLine = rig.ToLineOf(0, lane);
                var want = car.Lane == lane && toLine > 50 ? TurnSignal.Off
                    : car.Lane == lane && toLine < 30 || car.Lane == across ? expected
                    : car.Lane == leaving && car.Along > 6 ? TurnSignal.Off : car.Signal;
                if (car.Signal != want) wrong.Add($"{car.Signal} on lane {car.Lane} at {car.Along:F1} m");
                if (car.Signal != TurnSignal.Off && float.IsNaN(firstOn)) firstOn = toLine;
            });
        Assert.True(rig.Clock < 30, "the car should be round the corner well within half a minute");
        Assert.Empty(wrong.Distinct());
        if (expected != TurnSignal.Off) Assert.InRange(firstOn, 30, 50);
    }

    [Fact]
    public void A_car_never_drives_into_the_bus_crossing_its_way()
    {
        var rig = new TrafficRig(cars: 1);
        int junction = rig.Junction(-100, -100);
        int lane = rig.LaneInFrom(junction, South);
        rig.Place(0, lane, 50, speed: 12);
        var l = rig.Net.Lanes[lane];
        rig.Bus(l.PointAt(l.Length - 20), East, held: false);

        var hit = false;
        rig.Seconds(10, () => hit |= rig.Fleet.Bus.Overlaps(rig.Car(0).Position, rig.Car(0).Heading, rig.Car(0).HalfWidth, rig.Car(0).HalfLength, 0));
        Assert.False(hit);
        Assert.Equal(0, rig.Car(0).Speed, 1);
        float toBus = Vector2.Dot(rig.Fleet.Bus.Center - rig.Car(0).Position, North) - rig.Fleet.Bus.HalfWidth - rig.Car(0).HalfLength;
        Assert.InRange(toBus, 1, 12);
    }

    [Fact]
    public void A_pedestrian_stopped_by_a_bus_standing_across_the_zebra_goes_back_rather_than_wait_for_ever()
    {
        var rig = new TrafficRig(cars: 0, walkers: 1);
        int junction = rig.Junction(-100, -100);
        rig.Walkers.Place(0, junction, corner: 0);
        var from = rig.Walkers.All[0].Position;
        rig.Walkers.CrossNow(0, rig.Arm(junction, West));
        // lying along the west arm, right across the zebra the pedestrian is on
        rig.Bus(new Vector2(from.X, -100), East, held: false);

        bool under = false;
        while (rig.Walkers.All[0].State == WalkState.Crossing && rig.Clock < 20) rig.Step(1, () => under |= rig.Fleet.Bus.Covers(rig.Walkers.All[0].Position, 0));
        Assert.True(rig.Clock < 20, "the pedestrian is still waiting on the zebra for the bus");
        Assert.False(under);
        Assert.Equal(from, rig.Walkers.All[0].Position);
    }
}
