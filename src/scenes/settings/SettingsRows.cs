using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>
/// Lays out one settings page's rows top to bottom: a bar with − and +, a choice of buttons, or a
/// note. Each row is named after its setting, so a row keeps its name whichever page it is on.
/// </summary>
public sealed class SettingsRows
{
    public const float RowHeight = 56, RowStep = 66, LabelWidth = 300, SmallButton = 56, Gap = 8;
    public const float Left = 140, Width = 920;
    private const float TrackWidth = 300, ReadingWidth = 96;
    private static readonly Color RowBack = new(1, 1, 1, 0.06f);
    private static readonly Color Groove = Color.Rgb(10, 14, 22);
    public static readonly Color NoteColor = Color.Rgb(190, 200, 215);

    /// <summary>Where a row's controls begin, after its label.</summary>
    public const float Controls = 10 + LabelWidth + 5;

    private readonly Node page;
    private readonly SettingsScreen screen;
    private float y;

    public SettingsRows(Node page, SettingsScreen screen, float top)
    {
        this.page = page;
        this.screen = screen;
        y = top;
    }

    /// <summary>A page of <paramref name="body"/>, shown while its tab is chosen.</summary>
    public static Node Page(Node body, string name)
    {
        var page = body.AddChild(name);
        page.Add(new UiRect { Stretch = true });
        return page;
    }

    /// <summary>A row's back, under its label; presses go through it to the row's buttons.</summary>
    public static Node Row(Node parent, string name, float x, float y, float width, float height)
    {
        var row = UiKit.Panel(parent, name, Vector2.Zero, new Vector2(width, height), RowBack, new Vector2(x - 10, y), 12);
        row.Require<Picture>().BlocksPointer = false;
        return row;
    }

    public static Label RowLabel(Node row, string caption, float width, float height, float fontSize = 28) =>
        UiKit.Text(row, "Label", caption, fontSize, Vector2.Zero, new Vector2(width, height), new Vector2(10, 0), bold: true, align: 0);

    /// <summary>A label, − , the bar (pressed along to set it), + and the reading.</summary>
    public void Slider(SettingsSlider slider, string caption)
    {
        var row = Next(slider + "Row", caption);
        float x = Controls;
        UiKit.Button(row, "Lower", "\u2013", Vector2.Zero, new Vector2(SmallButton, RowHeight), UiKit.ButtonGray, new Vector2(x, 0), 40)
            .Bind(screen.Lower, slider);
        x += SmallButton + Gap;

        var track = UiKit.Box(row, "Bar", Vector2.Zero, new Vector2(TrackWidth, RowHeight), new Vector2(x, 0));
        // keys step the value with − and +, so the bar, pressed where the value goes, is the pointer's alone
        track.Add(new TapButton { Focusable = false }).Bind(screen.PickOnBar, slider);
        var groove = UiKit.Panel(track, "Groove", UiKit.Centre, new Vector2(TrackWidth, 24), Groove, rounding: 12);
        groove.Require<Picture>().BlocksPointer = false;
        var fill = UiKit.Panel(groove, "Fill", UiKit.Centre, new Vector2(TrackWidth, 24), UiKit.AccentYellow, rounding: 12).Require<Picture>();
        fill.Fill = FillStyle.Horizontal;
        fill.BlocksPointer = false;

        x += TrackWidth + Gap;
        UiKit.Button(row, "Raise", "+", Vector2.Zero, new Vector2(SmallButton, RowHeight), UiKit.ButtonGray, new Vector2(x, 0), 40)
            .Bind(screen.Raise, slider);
        x += SmallButton + Gap;
        var reading = UiKit.Text(row, "Reading", "", 28, Vector2.Zero, new Vector2(ReadingWidth, RowHeight), new Vector2(x, 0), bold: true, align: 1);
        screen.Sliders.Add(new SliderView(slider, track, fill, reading));
    }

    /// <summary>A label and one button per value, the one that is on lit; <paramref name="options"/> name the values from 0 up.</summary>
    public void Choice(SettingsChoice choice, string caption, params string[] options)
    {
        var row = Next(choice + "Row", caption);
        float width = Math.Min(200, (Width - Controls - 10 - (options.Length - 1) * Gap) / options.Length);
        for (int value = 0; value < options.Length; value++)
        {
            var button = UiKit.Button(row, ButtonName(options[value]), options[value], Vector2.Zero, new Vector2(width, RowHeight), SettingsScreen.NotChosen,
                new Vector2(Controls + value * (width + Gap), 0), 24);
            var option = new ChoiceOption(choice, value);
            button.Bind(screen.Choose, option);
            screen.Choices.Add(new ChoiceView(option, button.Node.Require<Picture>()));
        }
    }

    /// <summary>The control mode's row: its buttons apply the mode in a running level too.</summary>
    public void ControlMode()
    {
        var row = Next("ControlModeRow", "CONTROLS");
        string[] names = ["BUTTONS", "TILT", "WHEEL"];
        for (int mode = 0; mode < names.Length; mode++)
        {
            var button = UiKit.Button(row, "Mode" + names[mode], names[mode], Vector2.Zero, new Vector2(190, RowHeight), SettingsScreen.NotChosen,
                new Vector2(Controls + mode * (190 + Gap), 0), 24);
            button.Bind(screen.ChooseControlMode, mode);
            screen.ModeButtons.Add(button.Node.Require<Picture>());
        }
    }

    /// <summary>A line of explanation under the rows.</summary>
    public Label Note(string name, string text, float height = 50)
    {
        var note = UiKit.Text(page, name, text, 22, Vector2.Zero, new Vector2(Width - 10, height), new Vector2(Left, y + 2), NoteColor, align: 0);
        y += height + 8;
        return note;
    }

    /// <summary>A labelled row for controls of the caller's own, placed from <see cref="Controls"/> on.</summary>
    public Node Next(string name, string caption)
    {
        var row = Row(page, name, Left, y, Width, RowHeight);
        RowLabel(row, caption, LabelWidth, RowHeight);
        y += RowStep;
        return row;
    }

    private static string ButtonName(string caption) => caption.Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal);
}
