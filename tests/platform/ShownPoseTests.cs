using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class ShownPoseTests
{
    /// <summary>Holds the body at a set velocity and turn rate every step.</summary>
    private sealed class Cruise : Script
    {
        public Vector3 Velocity;
        public float YawRate;

        protected internal override void PhysicsStep()
        {
            var body = Node.Require<Body>();
            body.Velocity = Velocity;
            body.YawRate = YawRate;
        }
    }

    private static readonly Vector3 MirrorOffset = new(1.4f, 2f, 4f);

    /// <summary>A body with a mirror on its side, on empty ground, stepped at a display's 60 frames a second.</summary>
    private static (TestWorld World, Node Bus, Node Mirror, Cruise Cruise) Fixture(Vector3 velocity, float yawRate = 0)
    {
        Node bus = null!, mirror = null!;
        Cruise cruise = null!;
        var world = new TestWorld(s =>
        {
            bus = s.AddRoot("Bus");
            bus.LocalPosition = new Vector3(5, 0, -40);
            bus.LocalRotation = Euler.Yaw(20);
            bus.Add(new Body());
            bus.Add(new BoxShape { Size = new Vector3(2.5f, 3, 10), Center = new Vector3(0, 1.5f, 0) });
            cruise = bus.Add(new Cruise { Velocity = velocity, YawRate = yawRate });
            mirror = bus.AddChild("Mirror");
            mirror.LocalPosition = MirrorOffset;
        }, fps: 60);
        return (world, bus, mirror, cruise);
    }

    private static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0f, 0f, 12f, 0f)]
    [InlineData(3f, 0f, -7f, 0f)]
    [InlineData(0f, 0f, 8f, 40f)]
    [InlineData(0f, 0f, 0f, -90f)]
    public void A_steady_body_is_shown_moving_evenly_while_its_steps_come_unevenly(float vx, float vy, float vz, float yawRate)
    {
        var velocity = new Vector3(vx, vy, vz);
        var (world, bus, mirror, _) = Fixture(velocity, yawRate);
        var physics = world.Engine.Physics;
        world.Frames(5);

        var shown = new List<(Vector3 At, float Yaw)>();
        var real = new List<(Vector3 At, float Yaw)>();
        for (int i = 0; i < 13; i++)
        {
            world.Frames(1);
            var (at, turn) = physics.ShownPose(bus);
            shown.Add((at, YawOf(turn)));
            real.Add((bus.Position, YawOf(bus.Rotation)));

            // what the body carries goes with it, rigidly
            var (mirrorAt, mirrorTurn) = physics.ShownPose(mirror);
            Assert.True(Vector3.Distance(at + Vector3.Transform(MirrorOffset, turn), mirrorAt) < 1e-3f);
            Assert.True(MathF.Abs(Quaternion.Dot(turn, mirrorTurn)) > 0.99999f);
        }

        float frame = 1f / 60;
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.True(Vector3.Distance(shown[i].At - shown[i - 1].At, velocity * frame) < 1e-3f, $"frame {i} moved unevenly");
            Assert.Equal(yawRate * frame, shown[i].Yaw - shown[i - 1].Yaw, 2);
        }
        // the steps themselves do jump: some frames run none
        Assert.Contains(Enumerable.Range(1, real.Count - 1), i => real[i] == real[i - 1]);
    }

    [Fact]
    public void A_body_moved_by_anything_but_a_step_is_shown_where_it_is_then_moves_on_from_there()
    {
        var (world, bus, _, _) = Fixture(new Vector3(0, 0, 15));
        var physics = world.Engine.Physics;
        world.Frames(7);

        var placed = new Vector3(-200, 0, 300);
        bus.Position = placed;
        bus.Rotation = Euler.Yaw(-120);
        Assert.Equal((placed, bus.Rotation), physics.ShownPose(bus));

        world.Frames(1);
        var (at, _) = physics.ShownPose(bus);
        Assert.InRange(at.Z - placed.Z, 0f, 15f * GameTime.FixedStep + 1e-4f);
        Assert.True(MathF.Abs(at.X - placed.X) < 1e-4f, "no smear from the old place");
    }

    [Fact]
    public void A_frozen_body_is_shown_where_it_stands()
    {
        var (world, bus, _, cruise) = Fixture(new Vector3(0, 0, 15), 30);
        var physics = world.Engine.Physics;
        world.Frames(7);
        bus.Require<Body>().Kinematic = true;
        cruise.Enabled = false;

        for (int i = 0; i < 4; i++)
        {
            world.Frames(1);
            var (at, turn) = physics.ShownPose(bus);
            Assert.Equal(bus.Position, at);
            Assert.True(MathF.Abs(Quaternion.Dot(turn, bus.Rotation)) > 0.99999f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_shift_lands_the_body_between_its_poses_and_its_matrix_agrees(float fraction)
    {
        var fromAt = new Vector3(2, 0, 3);
        var toAt = new Vector3(2.3f, 0, 3.4f);
        var fromTurn = Euler.Yaw(10);
        var toTurn = Euler.Yaw(16);
        var shift = PoseShift.Between(fromAt, fromTurn, toAt, toTurn, fraction);

        Assert.True(Vector3.Distance(Vector3.Lerp(fromAt, toAt, fraction), shift.Apply(toAt)) < 1e-5f);
        Assert.Equal(10 + 6 * fraction, YawOf(shift.Apply(toTurn)), 3);
        var corner = toAt + Vector3.Transform(new Vector3(1.25f, 3, 5), toTurn);
        Assert.True(Vector3.Distance(shift.Apply(corner), Vector3.Transform(corner, shift.Matrix)) < 1e-4f);
    }
}
