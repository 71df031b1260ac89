using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class UiPartsTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.0001f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_fill_amount_always_lands_in_zero_to_one(float set, float read)
    {
        var picture = new Picture { FillAmount = set };
        Assert.Equal(read, picture.FillAmount);
    }

    [Fact]
    public void A_fill_animated_past_its_ends_stays_clamped()
    {
        Picture picture = null!;
        var world = new TestWorld(s =>
        {
            var node = s.AddRoot("bar");
            picture = node.Add(new Picture());
            var clip = new AnimationClip("Overfill");
            clip.Add(TrackTarget.Fill).At(0, -0.5f).At(1, 1.5f);
            node.Add(new AnimationPlayer()).Add(clip).Play("Overfill");
        });
        world.Frames(1);
        Assert.Equal(0f, picture.FillAmount);
        world.Seconds(1.1);
        Assert.Equal(1f, picture.FillAmount);
    }

    [Fact]
    public void A_looping_clip_plays_frame_after_frame_without_allocating()
    {
        var world = new TestWorld(s =>
        {
            var node = s.AddRoot("notice");
            node.Add(new Picture());
            var clip = new AnimationClip("Pulse") { Looping = true };
            clip.Add(TrackTarget.Fill).At(0, 0).At(0.5f, 1);
            clip.Add(TrackTarget.Scale).At(0, 1, 1, 1).At(0.7f, 1.2f, 1.2f, 1);
            node.Add(new AnimationPlayer()).Add(clip).Play("Pulse");
        });
        world.Frames(100);
        // the runtime's own one-off work shows in one round at most, so the least round is the clip's
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(50);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    private sealed class Panel : Script
    {
        public readonly List<string> Pressed = new();
        public void Open() => Pressed.Add("Open");
        public void Pick(int level) => Pressed.Add("Pick " + level);
        public void Crash() => throw new InvalidOperationException("jammed");
    }

    [Fact]
    public void A_press_runs_the_bound_operations_in_order_then_the_listeners_even_past_one_that_throws()
    {
        Panel panel = null!;
        TapButton button = null!;
        var world = new TestWorld(s =>
        {
            var node = s.AddRoot("Play");
            panel = node.Add(new Panel());
            button = node.Add(new TapButton());
        });
        button.Bind(panel.Pick, 3).Bind(panel.Crash).Bind(panel.Open);
        button.AddListener(() => panel.Pressed.Add("listener"));
        button.Press();
        Assert.Equal(new[] { "Pick 3", "Open", "listener" }, panel.Pressed);
        Assert.Contains(world.Log.Errors, e => e.Contains("Play: Panel.Crash stopped") && e.Contains("jammed"));
        Assert.Throws<ArgumentException>(() => button.Bind(() => panel.Open()));
    }
}
