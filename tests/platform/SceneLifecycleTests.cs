using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class SceneLifecycleTests
{
    /// <summary>Writes "name:hook" into a shared diary for every hook the engine calls.</summary>
    private sealed class Diary : Script
    {
        public List<string> Lines = null!;
        public string Label = "";
        public Action? OnFrame;

        private void Note(string hook) => Lines.Add(Label + ":" + hook);
        protected internal override void Created() => Note("created");
        protected internal override void Activated() => Note("activated");
        protected internal override void Started() => Note("started");
        protected internal override void Deactivated() => Note("deactivated");
        protected internal override void Frame()
        {
            Note("frame");
            OnFrame?.Invoke();
        }
        protected internal override void LateFrame() => Note("late");
    }

    private sealed class Book
    {
        public readonly List<string> Lines = new();
        public readonly TestWorld World;
        public readonly Dictionary<string, Diary> Diaries = new();

        public Book(Action<Book, Scene> build) => World = new TestWorld(s => build(this, s));

        public Diary Add(Node node, string label)
        {
            var d = node.Add(new Diary { Lines = Lines, Label = label });
            Diaries[label] = d;
            return d;
        }

        public IEnumerable<string> Take()
        {
            var taken = Lines.ToArray();
            Lines.Clear();
            return taken;
        }
    }

    [Fact]
    public void A_scene_creates_every_script_before_activating_any_and_starts_them_before_the_first_frame()
    {
        var book = new Book((b, s) =>
        {
            b.Add(s.AddRoot("a"), "a");
            var hidden = s.AddRoot("h");
            b.Add(hidden, "h");
            hidden.Hide();
            b.Add(s.AddRoot("b"), "b").Enabled = false;
        });
        Assert.Equal(new[] { "a:created", "b:created", "a:activated" }, book.Take());
        book.World.Frames(1);
        Assert.Equal(new[] { "a:started", "a:frame", "a:late" }, book.Take());
    }

    [Fact]
    public void Hiding_a_parent_over_an_already_hidden_child_deactivates_only_what_was_live()
    {
        Node parent = null!, child = null!;
        var book = new Book((b, s) =>
        {
            parent = s.AddRoot("parent");
            child = parent.AddChild("child");
            b.Add(parent, "p");
            b.Add(child, "c");
        });
        book.World.Frames(1);
        book.Take();

        child.Hide();
        parent.Hide();
        parent.Show();
        Assert.Equal(new[] { "c:deactivated", "p:deactivated", "p:activated" }, book.Take());
        child.Show();
        book.Diaries["c"].Enabled = false;
        book.Diaries["c"].Enabled = true;
        Assert.Equal(new[] { "c:activated", "c:deactivated", "c:activated" }, book.Take());
    }

    [Fact]
    public void A_script_added_during_a_frame_is_created_at_once_and_runs_from_the_next_frame_after_starting()
    {
        Node host = null!;
        var book = new Book((b, s) =>
        {
            host = s.AddRoot("host");
            b.Add(host, "old");
        });
        book.World.Frames(1);
        book.Diaries["old"].OnFrame = () =>
        {
            book.Diaries["old"].OnFrame = null;
            book.Add(host, "new");
        };
        book.Take();

        book.World.Frames(1);
        Assert.Equal(new[] { "old:frame", "new:created", "new:activated", "old:late" }, book.Take());
        book.World.Frames(1);
        Assert.Equal(new[] { "new:started", "old:frame", "new:frame", "old:late", "new:late" }, book.Take());
    }

    [Fact]
    public void A_script_hidden_by_an_earlier_one_in_the_same_pass_gets_no_more_calls_that_frame()
    {
        Node second = null!;
        var book = new Book((b, s) =>
        {
            b.Add(s.AddRoot("first"), "1");
            second = s.AddRoot("second");
            b.Add(second, "2");
        });
        book.World.Frames(1);
        book.Diaries["1"].OnFrame = second.Hide;
        book.Take();
        book.World.Frames(1);
        Assert.Equal(new[] { "1:frame", "2:deactivated", "1:late" }, book.Take());
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("hidden")]
    [InlineData("its parent hidden")]
    public void A_script_stopped_between_frames_gets_no_calls_until_it_runs_again(string how)
    {
        Node parent = null!, node = null!, lamp = null!;
        var book = new Book((b, s) =>
        {
            parent = s.AddRoot("parent");
            node = parent.AddChild("node");
            b.Add(node, "n");
            b.Add(s.AddRoot("other"), "o");
            lamp = s.AddRoot("lamp");
        });
        book.World.Frames(2);
        void Set(bool on)
        {
            switch (how)
            {
                case "disabled": book.Diaries["n"].Enabled = on; break;
                case "hidden": node.Active = on; break;
                default: parent.Active = on; break;
            }
        }

        Set(false);
        book.Take();
        book.World.Frames(1);
        // something else blinks meanwhile, so whatever the engine keeps of who runs is worked out again
        lamp.Hide();
        lamp.Show();
        book.World.Frames(1);
        Assert.Equal(new[] { "o:frame", "o:late", "o:frame", "o:late" }, book.Take());
        Set(true);
        book.Take();
        book.World.Frames(1);
        Assert.Equal(new[] { "n:frame", "o:frame", "n:late", "o:late" }, book.Take());
    }

    [Fact]
    public void Replacing_the_scene_deactivates_its_live_scripts_and_ends_its_calls_and_routines()
    {
        Diary diary = null!;
        var book = new Book((b, s) => diary = b.Add(s.AddRoot("a"), "a"));
        book.World.Register("Next", _ => { });
        book.World.Frames(1);
        var caller = diary.Node.Add(new Caller());
        caller.Begin();
        book.Take();

        book.World.Engine.Scenes.Load("Next");
        book.World.Frames(1);
        Assert.Equal("Next", book.World.Current.Name);
        Assert.Equal(new[] { "a:frame", "a:late", "a:deactivated" }, book.Take());
        book.World.Seconds(3);
        Assert.Equal(0, caller.Calls);
        Assert.Equal(1, caller.RoutineSteps);
    }

    private sealed class Caller : Script
    {
        public int Calls, RoutineSteps;

        public void Begin()
        {
            CallLater(Call, 1);
            StartRoutine(Steps());
        }

        private void Call() => Calls++;

        private System.Collections.IEnumerator Steps()
        {
            while (true)
            {
                RoutineSteps++;
                yield return Wait.GameSeconds(0.5f);
            }
        }
    }

    private sealed class Thrower(string hook) : Script
    {
        private void Throw(string now)
        {
            if (now == hook) throw new InvalidOperationException("boom in " + now);
        }

        protected internal override void Started() => Throw("Started");
        protected internal override void Frame() => Throw("Frame");
        protected internal override void LateFrame() => Throw("LateFrame");
        protected internal override void PhysicsStep() => Throw("PhysicsStep");
        protected internal override void GuiPass() => Throw("GuiPass");
    }

    [Theory]
    [InlineData("Started")]
    [InlineData("PhysicsStep")]
    [InlineData("Frame")]
    [InlineData("LateFrame")]
    [InlineData("GuiPass")]
    public void A_throwing_hook_ends_only_that_call_and_is_logged_with_node_script_and_method(string hook)
    {
        var book = new Book((b, s) =>
        {
            s.AddRoot("crate").AddChild("lid").Add(new Thrower(hook));
            b.Add(s.AddRoot("after"), "after");
        });
        book.World.Frames(2);
        Assert.Equal(new[] { "after:created", "after:activated", "after:started", "after:frame", "after:late", "after:frame", "after:late" }, book.Take());
        var error = Assert.Single(book.World.Log.Errors.Distinct());
        Assert.Equal($"error: crate/lid: Thrower.{hook} stopped: InvalidOperationException: boom in {hook}", error);
    }
}
