using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class DrivingAssistsTests
{
    /// <summary>
    /// A bus on a long straight road (its lane at x = 3, heading +Z), with a route point whose volume
    /// begins at the stop line z = <see cref="StopLine"/>; entering it freezes the bus, as every arrival does.
    /// </summary>
    private sealed class Road
    {
        public const float StopLine = 0f, Nose = 5.7f;
        public readonly TestWorld World;
        public readonly Node Bus;
        public readonly VehicleDrive Drive;
        public readonly Arrival Caught;

        public Road(float startZ, float startX = 3)
        {
            var roads = new RoadGraph();
            roads.Connect(roads.AddPoint(new Vector2(0, -600)), roads.AddPoint(new Vector2(0, 200)), 3);
            Node? bus = null;
            World = new TestWorld(s =>
            {
                var marker = s.AddRoot("Marker");
                marker.LocalPosition = new Vector3(3, 0, StopLine);
                var volume = s.AddRoot("Volume", "Level1_Stop1");
                volume.LocalPosition = new Vector3(3, 0, StopLine + 3.5f);
                volume.Add(new BoxShape { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(6, 3, 7) });

                bus = s.AddRoot("Bus", "Bus");
                bus.LocalPosition = new Vector3(startX, 0, startZ);
                bus.Add(new Body());
                // the nose is where the bus's box ends
                bus.Add(new BoxShape { Center = new Vector3(0, 1.5f, Nose - 5.5f), Size = new Vector3(2.5f, 2.7f, 11) });
                bus.Add(new VehicleDrive());
                bus.Add(new DrivingAssists { Roads = roads, Markers = [marker] });
                bus.Add(new Arrival());
            });
            Bus = bus!;
            Drive = Bus.Require<VehicleDrive>();
            Caught = Bus.Require<Arrival>();
        }

        public GameSettings Settings => World.Engine.Settings;

        public void Hold(InputKey key, bool down) => World.Engine.Input.SetKey(key, down);


        /// <summary>Runs until the bus is caught by the volume; fails after <paramref name="ceiling"/> seconds.</summary>
        public void UntilCaught(float ceiling)
        {
            for (int frame = 0; !Caught.Entered; frame++)
            {
                Assert.True(frame < ceiling * 50, $"the bus was not caught in {ceiling} s; it is at z = {Bus.Position.Z:0.0}, {Drive.Speed:0.0} m/s");
                World.Frames(1);
            }
        }
    }

    private sealed class Arrival : Script
    {
        public bool Entered;
        public float Speed, NoseZ;

        protected internal override void TriggerEntered(Node other)
        {
            if (Entered) return;
            Entered = true;
            Speed = Node.Require<VehicleDrive>().Speed;
            NoseZ = Node.Position.Z + Road.Nose;
            Node.Require<Body>().Kinematic = true;
        }
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(-60f)]
    [InlineData(-150f)]
    [InlineData(-400f)]
    public void Stop_assist_brings_the_bus_in_at_a_walking_pace_from_any_approach_with_the_throttle_held(float startZ)
    {
        var road = new Road(startZ);
        road.Settings.AssistedBraking = true;
        road.Hold(InputKey.W, true);
        float fastest = 0;
        for (int frame = 0; !road.Caught.Entered; frame++)
        {
            Assert.True(frame < 200 * 50, $"never caught; at z = {road.Bus.Position.Z:0.0}, {road.Drive.Speed:0.0} m/s");
            road.World.Frames(1);
            fastest = MathF.Max(fastest, road.Drive.Speed);
        }

        Assert.InRange(road.Caught.Speed, 0.3f, StopAssist.Gentle + 0.3f);
        Assert.InRange(road.Caught.NoseZ, Road.StopLine, Road.StopLine + 7);
        if (startZ <= -150) Assert.True(fastest > 12, $"the assist held the bus back on the open road: {fastest:0.0} m/s at most");
    }

    [Fact]
    public void Without_the_stop_assist_the_bus_arrives_as_fast_as_it_was_driven()
    {
        var road = new Road(-150);
        road.Hold(InputKey.W, true);
        road.UntilCaught(60);
        Assert.True(road.Caught.Speed > 10);
    }

    [Fact]
    public void Cruise_control_holds_the_set_speed_with_the_pedals_let_go_and_the_brake_cancels_it()
    {
        var road = new Road(-500);
        road.Settings.CruiseControl = true;
        road.Hold(InputKey.W, true);
        road.World.Seconds(4);
        road.Hold(InputKey.W, false);
        float set = road.Drive.Speed;
        road.World.Tap(InputKey.Q);
        Assert.Equal(set, road.Bus.Require<DrivingAssists>().Cruise.Target!.Value, 0.3f);

        road.World.Seconds(10);
        Assert.Equal(set, road.Drive.Speed, 0.4f);

        road.Hold(InputKey.S, true);
        road.World.Seconds(0.5);
        road.Hold(InputKey.S, false);
        Assert.False(road.Bus.Require<DrivingAssists>().Cruise.IsSet);
        float after = road.Drive.Speed;
        road.World.Seconds(3);
        Assert.True(road.Drive.Speed < after - 1, "the bus kept its speed after the brake");
    }

    [Fact]
    public void Cruise_control_and_the_stop_assist_together_roll_the_bus_gently_into_the_stop()
    {
        var road = new Road(-200);
        road.Settings.CruiseControl = true;
        road.Settings.AssistedBraking = true;
        road.Hold(InputKey.W, true);
        road.World.Seconds(6);
        road.Hold(InputKey.W, false);
        road.World.Tap(InputKey.Q);
        road.UntilCaught(120);
        Assert.InRange(road.Caught.Speed, 0.3f, StopAssist.Gentle + 0.3f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Cruise_control_is_off_in_the_settings_or_below_walking_pace_the_key_sets_nothing(bool on, bool moving)
    {
        var road = new Road(-500);
        road.Settings.CruiseControl = on;
        if (moving)
        {
            road.Hold(InputKey.W, true);
            road.World.Seconds(3);
            road.Hold(InputKey.W, false);
        }
        road.World.Tap(InputKey.Q);
        Assert.Equal(on && moving, road.Bus.Require<DrivingAssists>().Cruise.IsSet);
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 1.4f)]
    public void Lane_assist_steers_a_bus_that_is_not_being_steered_back_to_the_middle_of_its_lane(bool on, float within)
    {
        var road = new Road(-500, startX: 4.5f);
        road.Settings.LaneAssist = on;
        road.Hold(InputKey.W, true);
        road.World.Seconds(8);
        Assert.InRange(MathF.Abs(road.Bus.Position.X - 3), on ? 0 : within, on ? within : 2);
    }
}
