using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class SceneDirectorTests
{
    /// <summary>Asks for loads from its frame call, then notes which scene its later calls ran in.</summary>
    private sealed class Switcher : Script
    {
        public List<string> Seen = null!;
        public string[] Loads = [];
        public bool Background;

        protected internal override void Frame()
        {
            foreach (var name in Loads)
                if (Background) Engine.Scenes.LoadInBackground(name);
                else Engine.Scenes.Load(name);
            Loads = [];
            Seen.Add(Scene.Name + " frame");
        }

        protected internal override void LateFrame() => Seen.Add(Scene.Name + " late");
    }

    private sealed class Stage
    {
        public readonly List<string> Seen = new();
        public readonly List<string> Built = new();
        public readonly TestWorld World = new();

        public Stage()
        {
            foreach (var name in new[] { "One", "Two", "Three" })
                World.Register(name, s =>
                {
                    Built.Add(name);
                    s.AddRoot("switcher").Add(new Switcher { Seen = Seen });
                    s.AddRoot("after").Add(new Switcher { Seen = Seen });
                });
            World.Load("One");
            World.Frames(1);
            Seen.Clear();
            Built.Clear();
        }

        public Switcher First => World.Current.Roots[0].Require<Switcher>();
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_lets_that_frame_finish_then_replaces_the_scene()
    {
        var stage = new Stage();
        stage.First.Loads = ["Two"];
        stage.World.Frames(1);
        Assert.Equal(new[] { "One frame", "One frame", "One late", "One late" }, stage.Seen);
        Assert.Equal("Two", stage.World.Current.Name);
    }

    [Fact]
    public void A_background_load_replaces_the_scene_one_frame_later()
    {
        var stage = new Stage();
        stage.First.Background = true;
        stage.First.Loads = ["Two"];
        stage.World.Frames(1);
        Assert.Equal("One", stage.World.Current.Name);
        stage.World.Frames(1);
        Assert.Equal("Two", stage.World.Current.Name);
    }

    [Fact]
    public void Of_several_loads_asked_for_in_one_frame_the_last_wins_and_the_others_are_never_built()
    {
        var stage = new Stage();
        stage.First.Loads = ["Two", "Three"];
        stage.World.Frames(3);
        Assert.Equal("Three", stage.World.Current.Name);
        Assert.Equal(new[] { "Three" }, stage.Built);
        Assert.False(stage.World.Engine.Scenes.HasPendingLoad);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_once_and_changes_nothing()
    {
        var stage = new Stage();
        var before = stage.World.Current;
        stage.First.Loads = ["Nowhere"];
        stage.World.Frames(2);
        Assert.Same(before, stage.World.Current);
        Assert.Single(stage.World.Log.Lines, l => l.Contains("'Nowhere'"));
        Assert.Empty(stage.Built);
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_running_scene_in_place()
    {
        var stage = new Stage();
        stage.World.Register("Broken", _ => throw new InvalidDataException("no floor"));
        var before = stage.World.Current;
        stage.First.Loads = ["Broken"];
        stage.World.Frames(2);
        Assert.Same(before, stage.World.Current);
        Assert.Contains(stage.World.Log.Errors, e => e.Contains("'Broken'") && e.Contains("no floor"));
    }
}
