using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform;

public class FocusNavigatorTests
{
    /// <summary>
    /// A 3×2 grid of buttons (A1 B1 C1 over A2 B2 C2, B1 the default) with a wide button under B2 and
    /// a little to the right; every press is counted by name.
    /// </summary>
    private sealed class Menu
    {
        public TestWorld World = null!;
        public readonly Dictionary<string, TapButton> Buttons = new();
        public readonly Dictionary<string, int> Presses = new();

        public FocusNavigator Focus => World.Services.Focus;
        public string? Showing => Focus.Showing?.Node.Name;
        public int PressesOf(string name) => Presses.GetValueOrDefault(name);

        public TapButton Add(Node parent, string name, Vector2 offset, Vector2? size = null)
        {
            var button = UiKit.Button(parent, name, name, new Vector2(0.5f, 0.5f), size ?? new Vector2(200, 100), UiKit.ButtonBlue, offset);
            Buttons[name] = button;
            button.AddListener(() => Presses[name] = PressesOf(name) + 1);
            return button;
        }

        private static PadButton Pad(string name) => Enum.TryParse<PadButton>(name, out var b) ? b : Enum.Parse<PadButton>("Dpad" + name);

        /// <summary>Keys by name, one frame down and one up each: Up Down Left Right Tab S-Tab Enter Esc; the pad's pad:A pad:B pad:Down ...</summary>
        public void Keys(string keys)
        {
            var input = World.Engine.Input;
            foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                Action<bool> set = word switch
                {
                    "S-Tab" => down => { input.SetKey(InputKey.LeftShift, down); input.SetKey(InputKey.Tab, down); }
                    ,
                    "Esc" => down => input.SetKey(InputKey.Escape, down),
                    ['p', 'a', 'd', ':', ..] => down => input.SetButton(Pad(word[4..]), down),
                    _ => down => input.SetKey(Enum.Parse<InputKey>(word), down),
                };
                set(true);
                World.Frames(1);
                set(false);
                World.Frames(1);
            }
        }
    }

    [Theory]
    [InlineData("Right", "B1")]                  // the first key only brings the focus up, on the default
    [InlineData("Right Right", "C1")]
    [InlineData("Right Right Right", "C1")]      // nothing further that way: it stays
    [InlineData("Up Up", "B1")]
    [InlineData("Down Down", "B2")]
    [InlineData("Down Left Left", "A1")]
    [InlineData("Down Down Left Down", "Wide")]  // from A2 the wide button is the only one below
    [InlineData("Down Down Down", "Wide")]
    [InlineData("Down Down Down Up", "B2")]      // of the two above it, the one nearer its centre
    [InlineData("Down Down Down Right", "C2")]  // nothing straight that way: the nearest off to the side
    [InlineData("pad:Down pad:Down pad:Right", "C2")] // the d-pad alike; straight ahead beats nearer but aside
    [InlineData("Tab Tab", "C1")]                // Tab: reading order
    [InlineData("Tab Tab Tab", "A2")]
    [InlineData("Tab S-Tab S-Tab", "Wide")]      // and back round past the first
    public void Keys_move_the_focus_to_the_nearest_button_that_way(string keys, string focused)
    {
        var menu = Grid();
        menu.Keys(keys);
        Assert.Equal(focused, menu.Showing);
        Assert.Empty(menu.Presses);
    }

    [Fact]
    public void Only_buttons_a_tap_could_reach_take_the_focus()
    {
        var menu = Grid((m, canvas) =>
        {
            m.Buttons["C1"].Node.Hide();
            m.Buttons["A2"].Interactable = false;
            // a panel over B2's centre; its edges still show
            UiKit.Panel(canvas, "Cover", new Vector2(0.5f, 0.5f), new Vector2(120, 60), UiKit.PanelColor, new Vector2(0, 100));
            // off the screen's right edge
            m.Add(canvas, "Away", new Vector2(900, 0));
        });
        var seen = new List<string?>();
        menu.Keys("Tab");
        for (int i = 0; i < 5; i++)
        {
            seen.Add(menu.Showing);
            menu.Keys("Tab");
        }
        Assert.Equal(["B1", "C2", "Wide", "A1", "B1"], seen);

        menu.Keys("Right");
        Assert.Equal("C2", menu.Showing); // past the hidden C1, to the one lower down
    }

    [Fact]
    public void Enter_and_pad_A_press_the_focused_button_once()
    {
        var menu = Grid();
        menu.Keys("Tab Right Enter");
        Assert.Equal(1, menu.PressesOf("C1"));
        menu.Keys("Left pad:A");
        Assert.Equal(1, menu.PressesOf("B1"));
        Assert.Equal(2, menu.Presses.Values.Sum());
    }

    [Fact]
    public void Moving_the_mouse_puts_the_focus_away_and_the_next_key_brings_it_up_where_it_was()
    {
        var menu = Grid();
        menu.Keys("Tab Right");
        var input = menu.World.Engine.Input;
        input.Pointer = UiLayout.BoxOf(menu.Buttons["A2"].Node).Center;
        menu.World.Frames(1);
        Assert.Null(menu.Showing);

        menu.Keys("Enter"); // brings it up, presses nothing
        Assert.Equal("C1", menu.Showing);
        Assert.Empty(menu.Presses);
    }

    [Fact]
    public void A_held_key_steps_once_then_repeats_after_a_pause()
    {
        var menu = Grid();
        menu.Keys("Tab Left");
        Assert.Equal("A1", menu.Showing);
        var input = menu.World.Engine.Input;

        input.SetKey(InputKey.Right, true);
        menu.World.Seconds(0.3);
        Assert.Equal("B1", menu.Showing);
        menu.World.Seconds(0.3);
        Assert.Equal("C1", menu.Showing);
        input.SetKey(InputKey.Right, false);
        input.SetKey(InputKey.Left, true);
        menu.World.Seconds(0.3);
        Assert.Equal("B1", menu.Showing);
    }

    [Fact]
    public void The_stick_moves_the_focus_once_per_push()
    {
        var menu = Grid();
        menu.Keys("Tab");
        var input = menu.World.Engine.Input;
        void Stick(float x, float y, int frames)
        {
            input.Stick = new Vector2(x, y);
            menu.World.Frames(frames);
        }
        Stick(0.9f, 0.2f, 5);     // held: one step
        Assert.Equal("C1", menu.Showing);
        Stick(0.45f, 0, 1);       // eased off, but not back to rest
        Stick(0.9f, 0, 1);
        Assert.Equal("C1", menu.Showing);
        Stick(0, 0, 1);
        Stick(-0.3f, 0.8f, 1);    // mostly down
        Assert.Equal("C2", menu.Showing);
    }

    [Fact]
    public void A_dialog_takes_the_focus_while_up_and_gives_it_back_when_it_closes()
    {
        Node dialog = null!;
        var menu = Grid((m, canvas) =>
        {
            dialog = UiKit.Dialog(canvas, "Sure", "SURE?", "", new Vector2(600, 300));
            var body = dialog.Child(1);
            m.Add(body, "Yes", new Vector2(-150, 60));
            m.Add(body, "No", new Vector2(150, 60)).IsDefault = true;
            m.Buttons["No"].AddListener(dialog.Hide);
            dialog.Hide();
        });
        menu.Keys("Tab Right");
        dialog.Show();
        menu.World.Frames(1);
        Assert.Equal("No", menu.Showing);
        menu.Keys("Left Right Right");
        Assert.Equal("No", menu.Showing); // the buttons under the dialog are out of reach
        menu.Keys("Enter");
        Assert.Equal(1, menu.PressesOf("No"));
        Assert.Equal("C1", menu.Showing);
    }

    [Fact]
    public void A_screen_opened_from_a_focused_button_shows_its_own_focus_at_once()
    {
        var menu = Grid((m, canvas) => m.Buttons["B1"].AddListener(() => canvas.Scene!.Engine.Scenes.Load("Levels")));
        TapButton? first = null;
        menu.World.Register("Levels", s =>
        {
            var canvas = UiKit.Canvas(s, "Canvas");
            UiKit.Button(canvas, "Back", "BACK", new Vector2(0f, 1f), new Vector2(200, 80), UiKit.ButtonRed, new Vector2(40, -40));
            first = UiKit.Button(canvas, "Level1", "1", new Vector2(0.5f, 0.5f), new Vector2(180, 180), UiKit.AccentYellow).AsDefault();
        });
        menu.Keys("Tab Enter");
        Assert.NotNull(first);
        Assert.Same(first, menu.Focus.Showing);
    }

    [Theory]
    [InlineData("Esc", false, "Exit")]
    [InlineData("pad:B", false, "Exit")]
    [InlineData("Esc", true, "No")]   // the dialog's back, not the one it covers
    [InlineData("pad:B", true, "No")]
    public void Escape_and_pad_B_press_the_back_button_within_reach(string key, bool dialogUp, string pressed)
    {
        Node dialog = null!;
        var menu = Grid((m, canvas) =>
        {
            m.Add(canvas, "Exit", new Vector2(-500, 300), new Vector2(200, 80)).IsBack = true;
            dialog = UiKit.Dialog(canvas, "Sure", "SURE?", "", new Vector2(600, 300));
            m.Add(dialog.Child(1), "No", new Vector2(150, 60)).IsBack = true;
            dialog.Active = dialogUp;
        });
        menu.Keys(key);
        Assert.Equal(new Dictionary<string, int> { [pressed] = 1 }, menu.Presses);
        Assert.Null(menu.Showing); // going back is not navigating
    }

    [Fact]
    public void Without_a_back_button_Escape_presses_nothing()
    {
        var menu = Grid();
        menu.Keys("Esc pad:B");
        Assert.Empty(menu.Presses);
    }

    /// <summary>A driving screen: a pedal held to drive, a pause marked as its back, and a pause dialog that covers them.</summary>
    private static (Menu Menu, Node Dialog) Driving()
    {
        Node dialog = null!;
        var menu = Grid((m, canvas) =>
        {
            m.Add(canvas, "Gas", new Vector2(550, 250), new Vector2(110, 200)).IsHoldControl = true;
            var pause = m.Add(canvas, "Pause", new Vector2(580, -310), new Vector2(92, 92));
            pause.IsBack = true;
            dialog = UiKit.Dialog(canvas, "Paused", "PAUSED", "", new Vector2(600, 300));
            var resume = m.Add(dialog.Child(1), "Resume", new Vector2(0, 60));
            resume.IsBack = resume.IsDefault = true;
            pause.AddListener(dialog.Show);
            resume.AddListener(dialog.Hide);
            dialog.Hide();
        });
        return (menu, dialog);
    }

    [Theory]
    [InlineData("Up Down Left Right")]
    [InlineData("Tab Tab Enter")]
    [InlineData("pad:Down pad:A pad:A")]
    public void While_driving_no_key_moves_a_focus_or_presses_a_button(string keys)
    {
        var (menu, _) = Driving();
        menu.Keys(keys);
        Assert.Null(menu.Showing);
        Assert.Empty(menu.Presses);
    }

    [Fact]
    public void Escape_pauses_the_drive_and_the_dialog_then_navigates_until_it_resumes()
    {
        var (menu, dialog) = Driving();
        menu.Keys("Esc");
        Assert.Equal(1, menu.PressesOf("Pause"));
        Assert.True(dialog.ActiveSelf);

        menu.Keys("Down");
        Assert.Equal("Resume", menu.Showing);
        menu.Keys("Esc");
        Assert.Equal(1, menu.PressesOf("Resume"));
        Assert.False(dialog.ActiveSelf);
        Assert.Null(menu.Showing); // back to driving: the focus goes away
        menu.Keys("Up Enter");
        Assert.Null(menu.Showing);
        Assert.Equal(2, menu.Presses.Values.Sum());
    }

    [Theory]
    [InlineData("Enter", 1, 0)]           // no focus: the shortcut presses its button, as it always did
    [InlineData("Tab Enter", 1, 0)]       // focus on the shortcut's own button: one press, not two
    [InlineData("Tab Tab Enter", 0, 1)]   // focus elsewhere: Enter is the focused button's alone
    public void Enter_presses_one_button_once_where_a_shortcut_binds_it(string keys, int restart, int home)
    {
        var menu = Grid((m, canvas) =>
        {
            var body = UiKit.Dialog(canvas, "Failed", "FAILED", "", new Vector2(600, 300)).Child(1);
            var again = m.Add(body, "Restart", new Vector2(-150, 60));
            again.IsDefault = true;
            again.Node.Add(new KeyShortcut { Key = InputKey.Enter });
            m.Add(body, "Home", new Vector2(150, 60));
        });
        menu.Keys(keys);
        Assert.Equal((restart, home), (menu.PressesOf("Restart"), menu.PressesOf("Home")));
    }

    private static Menu Grid(Action<Menu, Node>? more = null)
    {
        var menu = new Menu();
        menu.World = new TestWorld(s =>
        {
            var canvas = UiKit.Canvas(s, "Canvas");
            for (int row = 0; row < 2; row++)
                for (int column = 0; column < 3; column++)
                    menu.Add(canvas, "ABC"[column] + (row + 1).ToString(), new Vector2(-300 + 300 * column, -100 + 200 * row));
            menu.Buttons["B1"].IsDefault = true;
            menu.Add(canvas, "Wide", new Vector2(100, 250), new Vector2(300, 80));
            more?.Invoke(menu, canvas);
        });
        menu.World.Frames(1);
        return menu;
    }
}
