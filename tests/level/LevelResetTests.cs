using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Level;

public class LevelResetTests
{
    private static TestWorld World(out Func<TapButton> reloadButton)
    {
        var world = new TestWorld();
        foreach (var name in new[] { "First", "Second" })
            world.Register(name, s =>
            {
                var node = s.AddRoot("Reload");
                node.Add(new TapButton());
                node.Add(new LevelReset());
                s.AddRoot("Content").AddChild("Marker");
            });
        reloadButton = () => world.Current.FindPath("Reload")!.Require<TapButton>();
        return world;
    }

    [Theory]
    [InlineData("First")]
    [InlineData("Second")]
    public void A_tap_reloads_the_running_scene(string name)
    {
        var world = World(out var reload);
        var old = world.Load(name);
        world.Frames(1);

        reload().Press();
        world.Frames(3);
        Assert.NotSame(old, world.Current);
        Assert.Equal(name, world.Current.Name);
        Assert.NotNull(world.Current.FindPath("Content/Marker"));
    }

    [Fact]
    public void Quick_presses_queue_reloads_that_each_arrive_whole()
    {
        var world = World(out var reload);
        world.Load("First");
        world.Frames(1);

        for (int frame = 0; frame < 4; frame++)
        {
            reload().Press();
            reload().Press();
            world.Frames(1);
        }
        world.Frames(20);

        Assert.False(world.Engine.Scenes.HasPendingLoad);
        Assert.Equal("First", world.Current.Name);
        Assert.NotNull(world.Current.FindPath("Content/Marker"));
        Assert.Empty(world.Log.Errors);
        reload().Press();
        world.Frames(3);
        Assert.False(world.Engine.Scenes.HasPendingLoad);
    }
}
