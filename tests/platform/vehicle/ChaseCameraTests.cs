using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Platform.Vehicle;

public class ChaseCameraTests
{
    /// <summary>A chase camera and a target standing turned away from the origin, as one frame will find them.</summary>
    internal static (TestWorld World, Node Target, ChaseCamera Chase) Fixture()
    {
        Node? target = null;
        ChaseCamera? chase = null;
        var world = new TestWorld(s =>
        {
            target = s.AddRoot("Bus");
            target.LocalPosition = new Vector3(30, 0, -20);
            target.LocalRotation = Euler.Yaw(90);
            chase = s.AddRoot("RCCCamera").Add(new ChaseCamera());
        });
        return (world, target!, chase!);
    }

    /// <summary>How far the camera sits behind the target (along its heading) and above it.</summary>
    private static (float Behind, float Aside, float Above) Offset(Node camera, Node target)
    {
        var d = camera.Position - target.Position;
        return (-Vector3.Dot(d, target.Forward), Vector3.Dot(d, target.Right), d.Y);
    }

    [Fact]
    public void Snaps_behind_and_above_on_the_first_frame_of_a_target_looking_past_it()
    {
        var (world, target, chase) = Fixture();
        world.Frames(3);
        var before = chase.Node.Position;

        chase.Target = target;
        world.Frames(1);
        var (behind, aside, above) = Offset(chase.Node, target);
        Assert.NotEqual(before, chase.Node.Position);
        Assert.Equal(chase.Distance, behind, 3);
        Assert.Equal(0f, aside, 3);
        Assert.Equal(chase.Height, above, 3);
        var toTarget = Vector3.Normalize(target.Position - chase.Node.Position);
        Assert.True(Vector3.Dot(chase.Node.Forward, toTarget) > 0.95f);
    }

    [Fact]
    public void Lags_through_a_turn_then_settles_behind_the_new_heading()
    {
        var (world, target, chase) = Fixture();
        chase.Target = target;
        world.Frames(1);

        target.LocalRotation = Euler.Yaw(180);
        target.LocalPosition += new Vector3(0, 0, -6);
        world.Frames(5);
        var (_, aside, _) = Offset(chase.Node, target);
        Assert.True(MathF.Abs(aside) > 2, "swings round rather than jumping");

        world.Seconds(4);
        var (behind, asideLater, above) = Offset(chase.Node, target);
        Assert.InRange(behind, chase.Distance - 0.2f, chase.Distance + 0.2f);
        Assert.InRange(asideLater, -0.2f, 0.2f);
        Assert.InRange(above, chase.Height - 0.1f, chase.Height + 0.1f);
    }

    [Fact]
    public void A_new_target_is_snapped_to_rather_than_flown_to()
    {
        var (world, target, chase) = Fixture();
        chase.Target = target;
        world.Frames(2);
        var other = world.Current.AddRoot("Other");
        other.LocalPosition = new Vector3(-200, 0, 300);
        chase.Target = other;
        world.Frames(1);
        Assert.Equal(chase.Distance, Offset(chase.Node, other).Behind, 3);
    }

    [Fact]
    public void Cuts_straight_back_to_the_target_when_shown_again_after_another_camera()
    {
        var (world, target, chase) = Fixture();
        chase.Target = target;
        world.Frames(2);
        chase.Node.Hide();
        target.LocalPosition += new Vector3(80, 0, 0);
        world.Frames(3);
        chase.Node.Show();
        world.Frames(1);
        Assert.Equal(chase.Distance, Offset(chase.Node, target).Behind, 3);
    }

    [Fact]
    public void Comes_in_front_of_a_building_that_would_hide_the_target()
    {
        var (world, target, chase) = Fixture();
        // target faces +x, so the camera's resting place is 12 m toward -x; a building stands 7 m behind
        var building = world.Current.AddRoot("Building");
        building.LocalPosition = new Vector3(30 - 7 - 5, 0, -20);
        building.Add(new BoxShape { Center = new Vector3(0, 10, 0), Size = new Vector3(10, 20, 30) });
        chase.Target = target;
        world.Frames(1);

        var (behind, _, above) = Offset(chase.Node, target);
        Assert.InRange(behind, chase.NearestDistance, 7f - 0.4f);
        Assert.Equal(chase.Height, above, 3);

        building.Hide();
        world.Seconds(2);
        Assert.Equal(chase.Distance, Offset(chase.Node, target).Behind, 1);
    }

    [Theory]
    // what stands behind the target (which faces +x from (30, 0, -20)): centre and size
    [InlineData("a pumps' pillar on the line of sight", 24f, 4f, -20f, 0.6f, 8f, 0.6f)]
    [InlineData("an awning across the line of sight, above the sight height", 24.7f, 3.7f, -20f, 1.6f, 0.18f, 8f)]
    [InlineData("a pillar just beside the camera's resting place", 18f, 4f, -20.6f, 0.6f, 8f, 0.6f)]
    public void Keeps_a_clear_line_to_the_target_past_any_solid_box(string name, float x, float y, float z, float sx, float sy, float sz)
    {
        var (world, target, chase) = Fixture();
        var prop = world.Current.AddRoot("Prop");
        prop.LocalPosition = new Vector3(x, y, z);
        prop.Add(new BoxShape { Size = new Vector3(sx, sy, sz) });
        chase.Target = target;
        world.Frames(2);

        var eye = target.Position + Vector3.UnitY * chase.SightHeight;
        Assert.False(world.Engine.Physics.Sight(chase.Node.Position, eye, chase.ClearRadius * 0.9f, out _), $"{name}: the camera at {chase.Node.Position} sees the target");
    }

    /// <summary>Drives its body straight ahead at a set speed.</summary>
    private sealed class Cruise : Script
    {
        public float Speed;
        protected internal override void PhysicsStep() => Node.Require<Body>().Velocity = Node.Forward * Speed;
    }

    [Fact]
    public void Follows_a_steadily_driven_body_without_a_jolt_at_each_physics_step()
    {
        Node bus = null!;
        ChaseCamera chase = null!;
        // a display's 60 frames a second against 50 physics steps: every sixth frame has no step
        var world = new TestWorld(s =>
        {
            bus = s.AddRoot("Bus");
            bus.LocalRotation = Euler.Yaw(35);
            bus.Add(new Body());
            bus.Add(new Cruise { Speed = 14 });
            chase = s.AddRoot("RCCCamera").Add(new ChaseCamera());
            chase.Target = bus;
        }, fps: 60);
        world.Seconds(3);

        var offsets = new List<(Vector3 Place, Vector3 Look)>();
        for (int i = 0; i < 12; i++)
        {
            world.Frames(1);
            offsets.Add((chase.Node.Position - world.Engine.Physics.ShownPose(bus).Position, chase.Node.Forward));
        }
        // settled behind the bus: it keeps one place and one view relative to the bus as drawn
        Assert.All(offsets, o =>
        {
            Assert.True(Vector3.Distance(o.Place, offsets[0].Place) < 1e-3f, $"camera shook by {Vector3.Distance(o.Place, offsets[0].Place)} m");
            Assert.True(Vector3.Dot(o.Look, offsets[0].Look) > 0.999999f, "the view shook");
        });
    }
}
