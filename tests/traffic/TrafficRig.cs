using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes.City;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Traffic;

/// <summary>The city's lanes and junctions with a hand-placed handful of cars and pedestrians, stepped like the game does.</summary>
public sealed class TrafficRig
{
    public TrafficRig(int cars = 8, int walkers = 4, int seed = 1)
    {
        Net = TrafficNetBuilder.Build();
        var random = new SeededRandom(seed);
        Fleet = new CarFleet(Net, random, cars);
        Rules = new JunctionRules(Fleet);
        Walkers = new Walkers(Fleet, Rules, random, walkers);
    }

    public TrafficNet Net { get; }
    public CarFleet Fleet { get; }
    public JunctionRules Rules { get; }
    public Walkers Walkers { get; }
    public double Clock { get; set; }
    public ref Car Car(int i) => ref Fleet.Cars[i];

    public int Junction(float x, float z) => Net.Junctions.FindIndex(j => j.Center == new Vector2(x, z));

    /// <summary>The arm of a junction pointing that way.</summary>
    public int Arm(int junction, Vector2 outward) => Net.Junctions[junction].ArmNearest(outward);

    /// <summary>The lane arriving at a junction from the arm pointing <paramref name="from"/>.</summary>
    public int LaneInFrom(int junction, Vector2 from) => Net.Junctions[junction].InLanes[Arm(junction, from)];

    /// <summary>A car of the saloon's size standing <paramref name="short"/> metres (nose) short of its lane's end, set to drive straight on.</summary>
    public void Place(int i, int lane, float @short, float speed, float top = 12f)
    {
        var l = Net.Lanes[lane];
        var size = CarKinds.Sizes[CarKinds.Saloon];
        Fleet.Place(i, lane, l.Length - @short - size.Z / 2, size.Z / 2, size.X / 2, new Idm(top), CarKinds.Saloon);
        ref var c = ref Car(i);
        c.Speed = speed;
        if (l.Junction < 0) return;
        c.Next1 = Straight(lane);
        c.Next2 = Net.Lanes[c.Next1].Next[0];
    }

    public int Straight(int lane) => Net.Lanes[lane].Next.First(n => Net.Lanes[n].Turn == Turn.Straight);

    /// <summary>The distance from car <paramref name="i"/>'s nose to its lane's end; negative once past it.</summary>
    public float ToLineOf(int i, int lane)
    {
        ref var c = ref Car(i);
        return c.Lane == lane ? Net.Lanes[lane].Length - c.Along - c.HalfLength : -1;
    }

    public void Step(int steps = 1, Action? each = null)
    {
        for (int s = 0; s < steps; s++)
        {
            Clock += GameTime.FixedStep;
            Rules.BeginStep(Clock);
            Walkers.Step(GameTime.FixedStep);
            Fleet.Step(GameTime.FixedStep, Clock);
            each?.Invoke();
        }
    }

    public void Seconds(float seconds, Action? each = null) => Step((int)MathF.Round(seconds / GameTime.FixedStep), each);

    /// <summary>The first moment from now at which the axis's light turns to <paramref name="state"/>.</summary>
    public double Next(int junction, int arm, LightState state)
    {
        var j = Net.Junctions[junction];
        double t = Clock;
        while (SignalTiming.StateOf(j.AxisOf(arm), j.Offset, t) == state) t += 0.01;
        while (SignalTiming.StateOf(j.AxisOf(arm), j.Offset, t) != state) t += 0.01;
        return t;
    }

    /// <summary>A bus standing still (held by its route when <paramref name="held"/>) with its middle at a point, facing a way.</summary>
    public void Bus(Vector2 center, Vector2 forward, bool held = true) => Fleet.Bus = new BusFootprint
    {
        Present = true,
        Center = center,
        Forward = Vector2.Normalize(forward),
        HalfWidth = 1.25f,
        HalfLength = 5.7f,
        Held = held,
    };

    /// <summary>Every pair of active cars that overlap.</summary>
    public IEnumerable<(int, int)> Overlapping()
    {
        var cars = Fleet.Cars;
        for (int i = 0; i < cars.Length; i++)
            for (int j = i + 1; j < cars.Length; j++)
                if (cars[i].Active && cars[j].Active && GroundBoxes.Overlap(cars[i].Position, cars[i].Heading, cars[i].HalfWidth, cars[i].HalfLength, cars[j].Position, cars[j].Heading, cars[j].HalfWidth, cars[j].HalfLength))
                    yield return (i, j);
    }
}
