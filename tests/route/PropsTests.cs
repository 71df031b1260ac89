using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class PropsTests
{
    [Theory]
    [InlineData(1f, 19, 0.0499998f)]
    [InlineData(1f, 30, 0.0499998f)]
    [InlineData(0.05f, 5, 0.05f)]
    [InlineData(0.03f, 5, 0.03f)]
    [InlineData(0.0500001f, 1, 0.0000001f)]
    public void Each_knock_takes_a_twentieth_until_the_bar_is_at_or_below_a_twentieth(float start, int knocks, float left)
    {
        Picture? bar = null;
        HealthController? health = null;
        var world = new TestWorld(s =>
        {
            bar = s.AddRoot("Bar").Add(new Picture { FillAmount = start });
            health = s.AddRoot("Bus").Add(new HealthController { HealthBar = bar });
        });
        var wall = new Node("Wall");
        for (int i = 0; i < knocks; i++) health!.CollisionBegan(wall);
        Assert.Equal(left, bar!.FillAmount, 7);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_nineteenth_knock_from_full_is_the_last_that_counts()
    {
        Picture? bar = null;
        HealthController? health = null;
        _ = new TestWorld(s =>
        {
            bar = s.AddRoot("Bar").Add(new Picture { FillAmount = 1 });
            health = s.AddRoot("Bus").Add(new HealthController { HealthBar = bar });
        });
        for (int i = 0; i < 18; i++) health!.CollisionBegan(new Node("Wall"));
        Assert.True(bar!.FillAmount > 0.05f);
        health!.CollisionBegan(new Node("Wall"));
        Assert.True(bar.FillAmount < 0.05f);
    }

    [Theory]
    [InlineData("Player", "Bus_Cube", 90f)]
    [InlineData("Player1", "Bus_Cube", 0f)]
    [InlineData("Untagged", "Bus_Cube", 35f)]
    [InlineData("Player", "Bus", 35f)]
    [InlineData("Player1", "Player", 35f)]
    public void A_prop_turns_to_its_tags_fixed_way_when_the_bus_front_touches_it(string propTag, string otherTag, float yaw)
    {
        Node? prop = null;
        _ = new TestWorld(s =>
        {
            prop = s.AddRoot("Gate", propTag);
            prop.LocalRotation = Euler.Yaw(35);
            prop.Add(new rotateOther());
        });
        var turn = prop!.Require<rotateOther>();
        turn.TriggerEntered(new Node("Front", otherTag));
        turn.TriggerEntered(new Node("Front", otherTag));
        Assert.Equal(yaw, Euler.FromQuaternion(prop.LocalRotation).Y, 2);
    }

    [Fact]
    public void A_child_shown_later_starts_walking_at_a_stroll_when_first_shown()
    {
        Node? child = null;
        var world = new TestWorld(s =>
        {
            child = s.AddRoot("Child");
            child.Add(new Animator());
            child.Add(new childWalk());
            child.Hide();
        });
        world.Frames(5);
        var animator = child!.Require<Animator>();
        Assert.False(animator.GetFlag("ToWalk"));
        child.Show();
        world.Frames(1);
        Assert.True(animator.GetFlag("ToWalk"));
        Assert.Equal(0.7f, animator.Speed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_tyre_turns_18_degrees_a_frame_even_while_the_game_is_stopped(float scale)
    {
        Node? tyre = null;
        var world = new TestWorld(s =>
        {
            tyre = s.AddRoot("Tyre");
            tyre.Add(new rotatetyre());
        });
        world.Engine.Time.Scale = scale;
        world.Frames(3);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 54f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tyre!.LocalRotation)) > 0.9999f);
    }
}
