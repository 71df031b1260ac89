using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform;

public class PointerRouterTests
{
    private sealed class Pad
    {
        public required TestWorld World;
        public required TapButton Left, Right;
        public int LeftPresses, RightPresses;
    }

    private static Pad Fixture()
    {
        TapButton left = null!, right = null!;
        var world = new TestWorld(s =>
        {
            var canvas = UiKit.Canvas(s, "Canvas");
            left = UiKit.Button(canvas, "Left", "L", new Vector2(0.2f, 0.5f), new Vector2(200, 120), UiKit.ButtonBlue);
            right = UiKit.Button(canvas, "Right", "R", new Vector2(0.8f, 0.5f), new Vector2(200, 120), UiKit.ButtonBlue);
        });
        var pad = new Pad { World = world, Left = left, Right = right };
        left.AddListener(() => pad.LeftPresses++);
        right.AddListener(() => pad.RightPresses++);
        world.Frames(1);
        return pad;
    }

    /// <summary>
    /// Frames separated by ';'. Each: where the pointer is (L, R, or N for no button), '+' or '-' for the
    /// button's state as the frame begins, then optional edge counts since the last frame ("p1 r1").
    /// </summary>
    private static void Play(Pad pad, string frames)
    {
        var input = pad.World.Engine.Input;
        foreach (var frame in frames.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            input.Pointer = words[0][0] switch
            {
                'L' => UiLayout.BoxOf(pad.Left.Node).Center,
                'R' => UiLayout.BoxOf(pad.Right.Node).Center,
                _ => new Vector2(640, 40),
            };
            input.PointerDown = words[0][1] == '+';
            foreach (var w in words.Skip(1))
            {
                if (w[0] == 'p') input.PointerPresses = int.Parse(w[1..]);
                else input.PointerReleases = int.Parse(w[1..]);
            }
            pad.World.Frames(1);
        }
    }

    [Theory]
    [InlineData("L- p1 r1", 1, 0)]          // down and up between two frames
    [InlineData("R- p2 r2", 0, 2)]          // a double tap between two frames
    [InlineData("L+; L-", 1, 0)]            // a host that reports only the state
    [InlineData("L+ p1; L+; L- r1", 1, 0)]  // counts and state together count once
    [InlineData("L+; R-", 0, 0)]            // released over another button
    [InlineData("L+ p1; N- r1", 0, 0)]      // dragged off before letting go
    [InlineData("N- p1 r1", 0, 0)]          // no button under the tap
    [InlineData("L+ p1; L+ p1 r1; L- r1", 2, 0)] // held, then up and down again between frames
    [InlineData("R+ p1; R- r1 p1 r1", 0, 2)] // released, then a quick tap, before the next frame
    public void Taps_press_the_button_under_the_pointer(string frames, int left, int right)
    {
        var pad = Fixture();
        Play(pad, frames);
        Assert.Equal((left, right), (pad.LeftPresses, pad.RightPresses));
        bool endsDown = pad.World.Engine.Input.PointerDown;
        Assert.Equal(endsDown, pad.Left.IsHeld || pad.Right.IsHeld);
    }

    [Fact]
    public void Edge_counts_last_one_frame()
    {
        var pad = Fixture();
        Play(pad, "L- p1 r1; L-; L-");
        Assert.Equal(1, pad.LeftPresses);
    }
}
