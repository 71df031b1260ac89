using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Tests.Scenes.Bus;

public class BusRigTests
{
    private static (TestWorld World, BusRig Bus) Fixture()
    {
        BusRig? bus = null;
        var world = new TestWorld(s => bus = BusRig.Build(s.AddRoot("World")));
        return (world, bus!);
    }

    [Fact]
    public void The_route_script_finds_door_speaker_cube_and_sound_container_where_it_looks()
    {
        var (_, bus) = Fixture();
        var root = bus.Root;
        Assert.Same(bus.Door, root.Child(0));
        Assert.Equal(["DoorAnim", "Door_Close_Anim"], root.Child(0).Require<AnimationPlayer>().ClipNames.Order());
        Assert.NotNull(root.Child(0).Get<AudioEmitter>());
        Assert.NotNull(root.Child(2).Get<AudioEmitter>());
        Assert.NotEqual("Player", root.Tag);
        Assert.Same(bus.Drive, root.Get<VehicleDrive>());
        Assert.False(root.Require<BoxShape>().IsTrigger);
        Assert.True(bus.BusCube.Require<BoxShape>().IsTrigger);
        Assert.Equal("Bus_Cube", bus.BusCube.Tag);
        Assert.Same(bus.AudioSources, root.Find("All Audio Sources"));
        Assert.Same(SoundBank.Engine.Idle, bus.Engine.Loop);
    }

    [Fact]
    public void The_door_folds_outward_open_and_back_shut()
    {
        var (world, bus) = Fixture();
        var leaves = bus.Door.Children;
        float FreeEdgeOut(Node leaf) => Vector3.Transform(new Vector3(0, 1, -MathF.Sign(leaf.LocalPosition.Z) * BusShape.DoorWidth / 2), leaf.WorldMatrix).X - BusShape.Side;

        bus.DoorAnimation.Play(BusDoor.Open);
        world.Seconds(1);
        Assert.All(leaves, leaf => Assert.True(FreeEdgeOut(leaf) > 0.3f, $"{leaf.Name} swung {FreeEdgeOut(leaf)} m out"));

        bus.DoorAnimation.Play(BusDoor.Close);
        world.Seconds(1);
        Assert.All(leaves, leaf => Assert.InRange(FreeEdgeOut(leaf), 0f, 0.05f));
    }

    [Fact]
    public void The_engine_note_rises_with_speed_and_the_container_silences_it()
    {
        var (world, bus) = Fixture();
        world.Frames(2);
        float idle = bus.Engine.LoopPitch;
        bus.Drive.External = new DriveCommand(1, 0, 0);
        world.Seconds(6);
        Assert.True(bus.Engine.LoopPitch > idle + 0.3f);
        Assert.True(bus.Engine.IsLive);
        bus.AudioSources.Hide();
        Assert.False(bus.Engine.IsLive);
    }
}
