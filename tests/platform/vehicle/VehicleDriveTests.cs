using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Platform.Vehicle;

public class VehicleDriveTests
{
    private static readonly DriveCommand FullThrottle = new(1, 0, 0);
    private static readonly DriveCommand FullBrake = new(0, 1, 0);

    /// <summary>Holds a node where it stood at the start of the frame's physics, as a wall right in front would.</summary>
    private sealed class Pin : Script
    {
        public Node? Held;
        public Vector3 At;
        protected internal override void LateFrame() => Held!.Position = At;
    }

    private static DrivingRig Fixture() => DrivingRig.Open();

    /// <summary>Drives for that many seconds and returns the fastest speed seen.</summary>
    private static float Drive(DrivingRig rig, DriveCommand command, double seconds)
    {
        rig.Drive.External = command;
        float fastest = 0;
        for (int i = 0; i < (int)Math.Round(seconds * 50); i++)
        {
            rig.World.Frames(1);
            fastest = MathF.Max(fastest, MathF.Abs(rig.Drive.Speed));
        }
        return fastest;
    }

    [Fact]
    public void Full_throttle_pulls_away_like_a_heavy_bus_and_never_passes_top_speed()
    {
        var rig = Fixture();
        Drive(rig, FullThrottle, 3);
        Assert.InRange(rig.Drive.Speed, 4f, 7f);

        float fastest = Drive(rig, FullThrottle, 40);
        Assert.InRange(rig.Drive.Speed, rig.Drive.Tuning.TopSpeed - 1, rig.Drive.Tuning.TopSpeed);
        Assert.True(fastest <= rig.Drive.Tuning.TopSpeed + 1e-4f, $"reached {fastest} m/s");
        Assert.True(rig.Bus.Position.Z > 400, "the body moved as fast as the drive said");
        Assert.InRange(rig.Bus.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Braking_from_speed_stops_within_a_bus_length_or_three_and_holding_on_backs_up_slowly()
    {
        var rig = Fixture();
        Drive(rig, FullThrottle, 12);
        float from = rig.Bus.Position.Z;
        Assert.True(rig.Drive.Speed > 13);

        rig.Drive.External = FullBrake;
        int steps = 0;
        while (rig.Drive.Speed > 0 && steps++ < 500) rig.World.Frames(1);
        Assert.InRange(steps, 100, 250);
        Assert.InRange(rig.Bus.Position.Z - from, 10f, 35f);

        Drive(rig, FullBrake, 0.3);
        Assert.Equal(0f, rig.Drive.Speed);

        float fastest = Drive(rig, FullBrake, 15);
        Assert.True(rig.Drive.Reversing);
        Assert.InRange(rig.Drive.Speed, -5f, -4f);
        Assert.True(fastest <= rig.Drive.Tuning.ReverseTopSpeed + 1e-4f);
    }

    [Fact]
    public void Throttle_while_backing_up_brakes_first_then_drives_forward()
    {
        var rig = Fixture();
        Drive(rig, FullBrake, 4);
        Assert.True(rig.Drive.Speed < -2);
        Drive(rig, FullThrottle, 0.2);
        Assert.True(rig.Drive.Speed < 0 && rig.Drive.Reversing, "still rolling back, braking");
        Drive(rig, FullThrottle, 4);
        Assert.True(rig.Drive.Speed > 1 && !rig.Drive.Reversing);
    }

    [Fact]
    public void A_frozen_bus_never_moves_whatever_the_input_and_restarts_from_standstill()
    {
        var rig = Fixture();
        Drive(rig, FullThrottle, 5);
        var pose = (rig.Bus.Position, rig.Bus.Rotation);

        rig.Body.Kinematic = true;
        rig.World.Engine.Input.SetKey(InputKey.Up, true);
        rig.World.Engine.Input.SetKey(InputKey.Right, true);
        foreach (var command in new[] { FullThrottle, new DriveCommand(1, 0, 1), FullBrake })
        {
            Drive(rig, command, 2);
            Assert.Equal(pose, (rig.Bus.Position, rig.Bus.Rotation));
            Assert.Equal(0f, rig.Drive.Speed);
            Assert.Equal(Vector3.Zero, rig.Body.Velocity);
            Assert.Equal(0f, rig.Body.YawRate);
        }

        rig.Body.Kinematic = false;
        rig.Drive.External = FullThrottle;
        rig.World.Frames(1);
        Assert.InRange(rig.Drive.Speed, 0f, 0.1f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Steering_turns_the_heading_toward_the_side_steered(float steer, float side)
    {
        var rig = Fixture();
        Drive(rig, new DriveCommand(0.6f, 0, steer), 4);
        Assert.True(rig.Bus.Forward.X * side > 0.3f, $"heading {rig.Bus.Forward}");
        Assert.True(rig.Bus.Position.X * side > 0, $"position {rig.Bus.Position}");
    }

    [Fact]
    public void Backing_up_with_right_steer_swings_the_nose_left()
    {
        var rig = Fixture();
        Drive(rig, new DriveCommand(0, 1, 1), 5);
        Assert.True(rig.Drive.Speed < 0);
        Assert.True(rig.Bus.Forward.X < -0.1f, $"heading {rig.Bus.Forward}");
    }

    [Fact]
    public void The_lock_shrinks_with_speed_and_the_wheel_winds_on_gradually()
    {
        var model = new DriveModel(new DriveTuning());
        Assert.Equal(35f, model.MaxSteerAt(0));
        Assert.Equal(35f, model.MaxSteerAt(-2));
        Assert.InRange(model.MaxSteerAt(8), 12f, 25f);
        Assert.InRange(model.MaxSteerAt(16), 3f, 8f);

        model.Step(new DriveCommand(0, 0, 1), 0.02f);
        Assert.InRange(model.Steer, 0.01f, 0.1f);
        for (int i = 0; i < 50; i++) model.Step(new DriveCommand(0, 0, 1), 0.02f);
        Assert.Equal(1f, model.Steer);
        for (int i = 0; i < 50; i++) model.Step(DriveCommand.Idle, 0.02f);
        Assert.Equal(0f, model.Steer);
    }

    [Fact]
    public void The_external_command_replaces_the_players_input_until_cleared()
    {
        var rig = Fixture();
        rig.World.Engine.Input.SetKey(InputKey.W, true);
        rig.World.Engine.Input.SetKey(InputKey.D, true);
        Drive(rig, new DriveCommand(0, 0, -0.5f), 2);
        Assert.Equal(0f, rig.Drive.Speed);
        Assert.Equal(Quaternion.Identity, rig.Bus.Rotation);

        rig.Drive.External = null;
        rig.World.Seconds(2);
        Assert.True(rig.Drive.Speed > 2);
        Assert.True(rig.Bus.Forward.X > 0, "the keyboard steers right");
    }

    [Fact]
    public void A_held_back_bus_takes_the_speed_it_really_reached_instead_of_pushing_on()
    {
        var rig = Fixture();
        Drive(rig, FullThrottle, 6);
        var pin = rig.Bus.Add(new Pin { Held = rig.Bus, At = rig.Bus.Position });
        Drive(rig, FullThrottle, 2);
        Assert.InRange(rig.Drive.Speed, 0f, 0.1f);

        pin.Enabled = false;
        Drive(rig, FullBrake, 1);
        Assert.True(rig.Drive.Speed < -0.3f, "backs away at once, with no stored speed to lose first");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void A_wall_stops_the_bus_without_letting_it_through_and_it_can_back_away(float approachYaw)
    {
        var rig = Fixture();
        var wall = rig.World.Current.AddRoot("Wall");
        wall.Add(new BoxShape { Center = new Vector3(0, 3, 60), Size = new Vector3(80, 6, 0.4f) });
        rig.Bus.LocalRotation = Euler.Yaw(approachYaw);

        Drive(rig, FullThrottle, 20);
        Assert.True(rig.Bus.Position.Z < 60 - 5, $"the bus's nose stays this side of the wall at {rig.Bus.Position}");
        Assert.InRange(MathF.Abs(rig.Drive.Speed), 0f, 1.5f);

        Drive(rig, FullBrake, 3);
        Assert.True(rig.Drive.Speed < -1f);
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(20f, false)]
    [InlineData(15f, true)]
    public void A_wall_met_at_a_glancing_angle_turns_the_bus_along_it_rather_than_pinning_it(float angle, bool backing)
    {
        var rig = Fixture();
        float rad = angle * MathF.PI / 180;
        // the bus's corner reaches the wall (on its right, along z) after about 25 m of driving
        float face = (25 + 5.5f) * MathF.Sin(rad) + 1.25f;
        rig.World.Current.AddRoot("Wall").Add(new BoxShape { Center = new Vector3(face + 0.2f, 3, 0), Size = new Vector3(0.4f, 6, 4000) });
        rig.Bus.LocalRotation = Euler.Yaw(backing ? angle - 180 : angle);

        Drive(rig, backing ? FullBrake : FullThrottle, backing ? 16 : 12);
        Assert.True(MathF.Abs(rig.Bus.Forward.X) < 0.03f, $"lies along the wall, heading {rig.Bus.Forward}");
        Assert.True(MathF.Abs(rig.Drive.Speed) > (backing ? 4f : 10f), $"still rolling at {rig.Drive.Speed} m/s");
        Assert.True(rig.Bus.Position.X + 1.25f < face + 0.05f, $"stays this side of the wall at {rig.Bus.Position}");
    }

    /// <summary>Brings the bus to <paramref name="kmh"/> heading +z, then turns it <paramref name="angle"/> degrees toward +x.</summary>
    private static void Rolling(DrivingRig rig, float kmh, float angle)
    {
        Drive(rig, FullThrottle, 12);
        rig.Drive.External = DriveCommand.Idle;
        while (rig.Drive.Speed * 3.6f > kmh) rig.World.Frames(1);
        rig.Drive.External = FullThrottle;
        rig.Bus.Position = new Vector3(0, 0, rig.Bus.Position.Z);
        rig.Bus.Rotation = Euler.Yaw(angle);
    }

    [Theory]
    // posts 0.5 m square, 12 m apart, reaching this far into the 2.5 m wide bus's path from its right
    [InlineData("posts clipping the right front corner by 0.2 m", 0.2f, false)]
    [InlineData("posts a good half metre into the path", 0.55f, false)]
    [InlineData("posts a metre into the path", 1f, true)]
    [InlineData("a post straight ahead", 1.5f, true)]
    public void A_post_clipped_at_a_corner_is_glanced_off_and_only_a_near_head_on_hit_stops_the_bus(string name, float into, bool stops)
    {
        var rig = Fixture();
        Rolling(rig, 48, 0);
        float z0 = rig.Bus.Position.Z;
        var posts = rig.World.Current.AddRoot("Posts");
        for (int i = 0; i < (stops ? 1 : 4); i++)
        {
            var post = posts.AddChild("Post" + i);
            post.LocalPosition = new Vector3(1.25f - into + 0.25f, 1.2f, z0 + 20 + i * 12);
            post.Add(new BoxShape { Size = new Vector3(0.5f, 2.4f, 0.5f) });
        }

        float slowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            rig.World.Frames(1);
            slowest = MathF.Min(slowest, rig.Drive.Speed * 3.6f);
            var bus = FlatBox.Of(rig.Bus.Require<BoxShape>(), rig.Bus.WorldMatrix);
            foreach (var post in posts.Children)
                Assert.False(bus.Overlaps(FlatBox.Of(post.Require<BoxShape>(), post.WorldMatrix), -0.05f, out _, out _), $"{name}: the bus went into {post.Name} at {rig.Bus.Position}");
        }
        if (stops) Assert.InRange(rig.Drive.Speed * 3.6f, 0f, 5f);
        else Assert.True(slowest > 35, $"{name}: slowed to {slowest} km/h");
    }

    [Fact]
    public void Pinned_nose_first_against_a_wall_full_lock_and_throttle_turn_the_bus_along_it_never_through()
    {
        var rig = Fixture();
        rig.World.Current.AddRoot("Wall").Add(new BoxShape { Center = new Vector3(0, 3, 40), Size = new Vector3(200, 6, 0.4f) });
        rig.Bus.LocalRotation = Euler.Yaw(15);
        Drive(rig, FullThrottle, 12);
        Assert.InRange(rig.Drive.Speed, 0f, 1.1f);

        Drive(rig, new DriveCommand(1, 0, -1), 8);
        Assert.True(Euler.Signed(Euler.YawOf(rig.Bus.Forward)) < 15 - 40, $"turned away along the wall, heading {rig.Bus.Forward}");
        var bus = FlatBox.Of(rig.Bus.Require<BoxShape>(), rig.Bus.WorldMatrix);
        Assert.True(bus.CenterZ + bus.ExtentZ < 40 - 0.2f + 0.05f, $"stays this side of the wall at {rig.Bus.Position}");
    }

    [Fact]
    public void Riding_up_a_kerb_costs_some_speed_once_and_the_bus_rolls_on()
    {
        var rig = Fixture();
        // the real bus's trigger cube reaches the ground; the kerbs are low volumes beside its way
        rig.Bus.AddChild("Cube").Add(new BoxShape { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(2.8f, 3, 11.4f) });
        Rolling(rig, 48, 8);
        float z0 = rig.Bus.Position.Z;
        var kerbs = rig.World.Current.AddRoot("Kerbs");
        for (int i = 0; i < 2; i++)
        {
            var strip = kerbs.AddChild("Kerb", VehicleDrive.KerbTag);
            strip.LocalPosition = new Vector3(6, 0.075f, z0 + 150 + i * 300);
            strip.Add(new BoxShape { IsTrigger = true, Size = new Vector3(4, 0.15f, 300) });
        }

        float before = rig.Drive.Speed, after = before;
        bool jolted = false;
        for (int i = 0; i < 200; i++)
        {
            rig.World.Frames(1);
            jolted |= rig.Drive.Jolt > 0.5f;
            after = MathF.Min(after, rig.Drive.Speed);
        }
        Assert.True(jolted, "the wheels riding up jolt the bus");
        Assert.True(after / before is > 0.6f and < 0.8f, $"kept {after / before} of its speed");
        Assert.True(rig.Drive.Speed * 3.6f > 25, $"still rolling at {rig.Drive.Speed * 3.6f} km/h");
    }
}
