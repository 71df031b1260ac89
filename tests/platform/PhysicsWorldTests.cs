using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class PhysicsWorldTests
{
    /// <summary>Writes down every contact report its node hears, in order.</summary>
    private sealed class Ear : Script
    {
        public readonly List<string> Heard = new();
        protected internal override void TriggerEntered(Node other) => Heard.Add("enter " + other.Name);
        protected internal override void TriggerStay(Node other) => Heard.Add("stay " + other.Name);
        protected internal override void TriggerLeft(Node other) => Heard.Add("left " + other.Name);
        protected internal override void CollisionBegan(Node other) => Heard.Add("hit " + other.Name);
        public int Count(string line) => Heard.Count(h => h == line);
    }

    /// <summary>Keeps the body's velocity at a set value every step, as a driver holding the pedal would.</summary>
    private sealed class Pedal : Script
    {
        public Vector3? Velocity;

        protected internal override void PhysicsStep()
        {
            if (Velocity is { } v) Node.Require<Body>().Velocity = v;
        }
    }

    /// <summary>A bus-sized body (a solid box with a trigger child "Bus_Cube" of the same size) on an empty ground.</summary>
    private sealed class Yard
    {
        public readonly TestWorld World;
        public Node Bus = null!;
        public Body Body = null!;
        public Ear BusEar = null!;
        public Pedal Pedal = null!;

        public Yard(Vector3 busAt, Vector3 busSize, Action<Yard, Scene>? build = null, float yaw = 0)
        {
            World = new TestWorld(s =>
            {
                Bus = s.AddRoot("Bus", "Player");
                Bus.LocalPosition = busAt;
                Bus.LocalRotation = Euler.Yaw(yaw);
                Body = Bus.Add(new Body());
                Bus.Add(new BoxShape { Size = busSize, Center = new Vector3(0, busSize.Y / 2, 0) });
                Bus.AddChild("Bus_Cube", "Bus_Cube").Add(new BoxShape { Size = busSize, Center = new Vector3(0, busSize.Y / 2, 0), IsTrigger = true });
                BusEar = Bus.Add(new Ear());
                Pedal = Bus.Add(new Pedal());
                build?.Invoke(this, s);
            });
        }

        public static (Node Node, Ear Ear) Box(Scene s, string name, Vector3 at, Vector3 size, bool trigger = false)
        {
            var node = s.AddRoot(name);
            node.LocalPosition = at;
            node.Add(new BoxShape { Size = size, Center = new Vector3(0, size.Y / 2, 0), IsTrigger = trigger });
            return (node, node.Add(new Ear()));
        }

        public float Z => Bus.Position.Z;
    }

    private static readonly Vector3 BusSize = new(2.5f, 3, 10);

    // The bus front starts at -15.05 and the volume spans -0.5..0.5: inside from the first step whose
    // front passes -0.5 until the first whose back passes 0.5.
    [Theory]
    [InlineData(10f, 54)]
    [InlineData(30f, 17)]
    public void A_body_driven_through_a_volume_enters_once_stays_every_step_and_leaves_once(float speed, int stays)
    {
        Ear volume = null!;
        var yard = new Yard(new Vector3(0, 0, -20.05f), BusSize, (_, s) => volume = Yard.Box(s, "Stop", Vector3.Zero, new Vector3(6, 3, 1), trigger: true).Ear);
        yard.Pedal.Velocity = new Vector3(0, 0, speed);
        yard.World.Seconds(3);

        var heard = yard.BusEar.Heard;
        Assert.Equal("enter Stop", heard[0]);
        Assert.Equal(stays, yard.BusEar.Count("stay Stop"));
        Assert.Equal("left Stop", heard[^1]);
        Assert.Equal(stays + 2, heard.Count);
        // the volume hears both bus boxes, each by the node that owns it
        foreach (var name in new[] { "Bus", "Bus_Cube" })
        {
            Assert.Equal(1, volume.Count("enter " + name));
            Assert.Equal(stays, volume.Count("stay " + name));
            Assert.Equal(1, volume.Count("left " + name));
        }
    }

    [Fact]
    public void A_small_fast_body_that_passes_a_thin_volume_between_two_steps_still_enters_and_leaves()
    {
        // 0.6 m per step; no end-of-step position overlaps the volume.
        var yard = new Yard(new Vector3(0, 0, -30.3f), new Vector3(0.2f, 1, 0.2f), (_, s) => Yard.Box(s, "Gate", Vector3.Zero, new Vector3(4, 2, 0.2f), trigger: true));
        yard.Pedal.Velocity = new Vector3(0, 0, 30);
        yard.World.Seconds(2);
        Assert.Equal(new[] { "enter Gate", "left Gate" }, yard.BusEar.Heard);
    }

    [Theory]
    [InlineData(30f, 0f, 10f)]
    [InlineData(30f, 30f, 10f)]
    [InlineData(60f, 0f, 10f)]
    [InlineData(15f, 60f, 10f)]
    [InlineData(30f, 0f, 0.2f)]
    [InlineData(30f, 20f, 0.2f)]
    public void A_body_pushing_into_a_thin_wall_stops_at_it_and_collides_once(float speed, float angle, float length)
    {
        Ear wall = null!;
        var yard = new Yard(new Vector3(0, 0, -20), BusSize with { Z = length }, (_, s) => wall = Yard.Box(s, "Wall", Vector3.Zero, new Vector3(100, 3, 0.3f)).Ear);
        float rad = angle * MathF.PI / 180;
        yard.Pedal.Velocity = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * speed;
        float frontLimit = -0.15f - length / 2;
        for (int i = 0; i < 150; i++)
        {
            yard.World.Frames(1);
            Assert.True(yard.Z <= frontLimit + 0.01f, $"body centre at z={yard.Z} after frame {i}");
        }
        Assert.Equal(frontLimit, yard.Z, 0.02f);
        Assert.Equal(new[] { "hit Wall" }, yard.BusEar.Heard.Where(h => h.StartsWith("hit")));
        Assert.Equal(1, wall.Count("hit Bus"));
    }

    [Fact]
    public void A_glancing_hit_keeps_some_of_the_slide_and_loses_the_speed_into_the_wall()
    {
        var yard = new Yard(new Vector3(0, 0, -6), BusSize, (_, s) => Yard.Box(s, "Wall", Vector3.Zero, new Vector3(100, 3, 0.3f)));
        yard.Body.Velocity = new Vector3(10, 0, 10);
        yard.World.Frames(10);
        var v = yard.Body.Velocity;
        Assert.Equal(0, v.Z, 0.001f);
        Assert.InRange(v.X, 5, 9.99f);
    }

    [Fact]
    public void Backing_off_and_hitting_again_is_a_second_collision()
    {
        var yard = new Yard(new Vector3(0, 0, -8), BusSize, (_, s) => Yard.Box(s, "Wall", Vector3.Zero, new Vector3(100, 3, 0.3f)));
        yard.Pedal.Velocity = new Vector3(0, 0, 5);
        yard.World.Seconds(2);
        yard.Pedal.Velocity = new Vector3(0, 0, -5);
        yard.World.Seconds(1);
        yard.Pedal.Velocity = new Vector3(0, 0, 5);
        yard.World.Seconds(2);
        Assert.Equal(new[] { "hit Wall", "hit Wall" }, yard.BusEar.Heard);
    }

    [Fact]
    public void Boxes_above_the_body_neither_stop_it_nor_report()
    {
        var yard = new Yard(new Vector3(0, 0, -10), BusSize, (_, s) =>
        {
            Yard.Box(s, "Bridge", new Vector3(0, 3.5f, 0), new Vector3(20, 1, 2));
            Yard.Box(s, "Sign", new Vector3(0, 3.01f, 5), new Vector3(20, 1, 1), trigger: true);
        });
        yard.Pedal.Velocity = new Vector3(0, 0, 10);
        yard.World.Seconds(2);
        Assert.Empty(yard.BusEar.Heard);
        Assert.True(yard.Z > 9);
    }

    [Fact]
    public void A_frozen_body_is_never_moved_but_keeps_hearing_the_volume_it_sits_in()
    {
        var yard = new Yard(new Vector3(0, 0, 0), BusSize, (_, s) => Yard.Box(s, "Stop", Vector3.Zero, new Vector3(6, 3, 12), trigger: true));
        yard.Body.Kinematic = true;
        yard.Pedal.Velocity = new Vector3(0, 0, 20);
        yard.World.Frames(10);
        Assert.Equal(Vector3.Zero, yard.Bus.Position);
        Assert.Equal(new[] { "enter Stop" }.Concat(Enumerable.Repeat("stay Stop", 9)), yard.BusEar.Heard);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_volume_taken_away_while_the_body_is_inside_just_stops_reporting(string how)
    {
        Node stop = null!;
        var yard = new Yard(Vector3.Zero, BusSize, (_, s) => stop = Yard.Box(s, "Stop", Vector3.Zero, new Vector3(6, 3, 12), trigger: true).Node);
        yard.World.Frames(3);
        switch (how)
        {
            case "hide": stop.Hide(); break;
            case "disable": stop.Require<BoxShape>().Enabled = false; break;
            default: stop.Destroy(); break;
        }
        yard.World.Frames(3);
        Assert.Equal(new[] { "enter Stop", "stay Stop", "stay Stop" }, yard.BusEar.Heard);
        Assert.Empty(yard.World.Log.Errors);
        if (how == "destroy") return;
        stop.Show();
        stop.Require<BoxShape>().Enabled = true;
        yard.World.Frames(2);
        Assert.Equal(new[] { "enter Stop", "stay Stop" }, yard.BusEar.Heard.Skip(3));
    }

    [Fact]
    public void A_prop_touched_by_the_bus_cube_hears_that_node_and_the_bus_hears_the_prop()
    {
        Ear prop = null!;
        var yard = new Yard(new Vector3(0, 0, -8), BusSize, (_, s) => prop = Yard.Box(s, "Prop", Vector3.Zero, new Vector3(1, 1, 1), trigger: true).Ear);
        yard.Pedal.Velocity = new Vector3(0, 0, 10);
        yard.World.Seconds(0.5);
        Assert.Contains("enter Bus_Cube", prop.Heard);
        Assert.Equal("enter Prop", yard.BusEar.Heard[0]);
    }

    [Fact]
    public void Turning_swings_the_body_boxes_with_it()
    {
        // Turned a quarter, the bus is 10 m wide along x: a wall 4 m to its side stops it at 5 m.
        var yard = new Yard(Vector3.Zero, BusSize, (_, s) => Yard.Box(s, "Wall", new Vector3(10, 0, 0), new Vector3(0.3f, 3, 40)));
        yard.Body.YawRate = 90;
        yard.World.Seconds(1);
        yard.Body.YawRate = 0;
        Assert.Equal(1, yard.Bus.Forward.X, 0.01f);
        yard.Pedal.Velocity = new Vector3(10, 0, 0);
        yard.World.Seconds(2);
        Assert.Equal(10 - 0.15f - 5, yard.Bus.Position.X, 0.02f);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("its box")]
    public void A_wall_moved_away_after_the_first_step_no_longer_stops_the_body(string moved)
    {
        Node barrier = null!, gate = null!;
        var yard = new Yard(new Vector3(0, 0, -10), BusSize, (_, s) =>
        {
            gate = s.AddRoot("Gate");
            barrier = gate.AddChild("Barrier");
            barrier.Add(new BoxShape { Size = new Vector3(10, 3, 0.3f), Center = new Vector3(0, 1.5f, 0) });
        });
        yard.World.Frames(1);
        switch (moved)
        {
            case "itself": barrier.LocalPosition = new Vector3(50, 0, 0); break;
            case "its parent": gate.LocalPosition = new Vector3(50, 0, 0); break;
            default: barrier.Require<BoxShape>().Center = new Vector3(50, 1.5f, 0); break;
        }
        yard.Pedal.Velocity = new Vector3(0, 0, 10);
        yard.World.Seconds(2);
        Assert.True(yard.Z > 5);
        Assert.Empty(yard.BusEar.Heard);
    }

    [Fact]
    public void A_wall_moved_across_a_row_of_others_into_the_way_stops_the_body_where_it_now_stands()
    {
        // the others lie between its old place and its new one, so it must find its place among them
        Node wall = null!;
        var yard = new Yard(new Vector3(0, 0, -10), BusSize, (_, s) =>
        {
            for (int i = 0; i < 12; i++) Yard.Box(s, $"Post {i}", new Vector3(8 + i * 4, 0, 10), new Vector3(0.3f, 3, 0.3f));
            wall = Yard.Box(s, "Wall", new Vector3(60, 0, 0), new Vector3(10, 3, 0.3f)).Node;
        });
        yard.World.Frames(1);
        wall.LocalPosition = new Vector3(0, 0, 0);
        yard.Pedal.Velocity = new Vector3(0, 0, 10);
        yard.World.Seconds(2);
        Assert.Equal(-5 - 0.15f, yard.Z, 0.05f);
        Assert.Contains("hit Wall", yard.BusEar.Heard);
    }

    [Fact]
    public void A_ray_meets_the_nearest_solid_box_at_its_height_and_passes_volumes()
    {
        var yard = new Yard(new Vector3(0, 0, -50), BusSize, (_, s) =>
        {
            Yard.Box(s, "Volume", new Vector3(0, 0, 5), new Vector3(4, 3, 1), trigger: true);
            Yard.Box(s, "High", new Vector3(0, 4, 8), new Vector3(4, 1, 1));
            Yard.Box(s, "Near", new Vector3(0, 0, 10), new Vector3(4, 3, 1));
            Yard.Box(s, "Far", new Vector3(0, 0, 20), new Vector3(4, 3, 1));
        });
        Assert.True(yard.World.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, out var hit));
        Assert.Equal("Near", hit.Node.Name);
        Assert.Equal(9.5f, hit.Distance, 0.001f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(yard.World.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 9, out _));
        Assert.False(yard.World.Engine.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 30, out _));
    }

    private sealed class Counter : Script
    {
        public int Reports;
        protected internal override void TriggerEntered(Node other) => Reports++;
        protected internal override void TriggerStay(Node other) => Reports++;
        protected internal override void TriggerLeft(Node other) => Reports++;
        protected internal override void CollisionBegan(Node other) => Reports++;
    }

    [Fact]
    public void Stepping_a_city_of_boxes_allocates_nothing_once_running()
    {
        Body body = null!;
        Counter counter = null!;
        var world = new TestWorld(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                var box = s.AddRoot("box" + i);
                box.LocalPosition = new Vector3(i % 20 * 12 - 120, 0, i / 20 * 12 - 90);
                box.Add(new BoxShape { Size = new Vector3(4, 3, 4), IsTrigger = i % 3 == 0 });
            }
            var bus = s.AddRoot("Bus");
            bus.LocalPosition = new Vector3(-124, 0, -94);
            body = bus.Add(new Body { Velocity = new Vector3(20, 0, 20), YawRate = 30 });
            bus.Add(new BoxShape { Size = new Vector3(2.5f, 3, 10) });
            bus.AddChild("Bus_Cube").Add(new BoxShape { Size = new Vector3(2.5f, 3, 10), IsTrigger = true });
            counter = bus.Add(new Counter());
        });
        var physics = world.Engine.Physics;
        for (int i = 0; i < 200; i++) physics.Step(world.Current, GameTime.FixedStep);
        // What the steps allocate shows in every round; the runtime's own one-off work on this thread
        // (tiering up a method, loading a type) shows in one at most, so the least round is the step's.
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                body.Velocity = new Vector3(20, 0, 20);
                physics.Step(world.Current, GameTime.FixedStep);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(counter.Reports > 0);
    }
}
