using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>
/// The settings' graphics page, built hidden beside the main page's body and opened from its GRAPHICS
/// button: the preset as three buttons, the render scale as a bar with − and +, a line on what they do.
/// </summary>
public static class GraphicsPage
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Color RowBack = new(1, 1, 1, 0.06f);
    private static readonly Color Note = Color.Rgb(190, 200, 215);
    private static readonly Color Groove = Color.Rgb(10, 14, 22);

    private const float X = 80, RowHeight = 64, RowWidth = 1040, LabelWidth = 290, Gap = 10;
    private const float PresetWidth = 200, SmallButton = 64, TrackWidth = 360, ReadingWidth = 110;

    public const string Opener = "GraphicsButton";

    /// <summary>Adds the page to <paramref name="root"/> and its opening button to <paramref name="body"/>, the page it covers.</summary>
    public static GraphicsScreen Build(Node root, Node body, Vector2 size, Color back, AudioClip? click)
    {
        var page = UiKit.Panel(root, "Graphics", new Vector2(0.5f, 0.5f), size, back, rounding: 26);
        page.Add(new AudioEmitter());
        var screen = page.Add(new GraphicsScreen { Covered = body, Click = click });
        UiKit.Text(page, "Title", "GRAPHICS", 50, new Vector2(0.5f, 0f), new Vector2(600, 64), new Vector2(0, 18), UiKit.AccentYellow, bold: true);

        var presets = Row(page, "PresetRow", 140, "PRESET");
        string[] names = ["LOW", "MEDIUM", "HIGH"];
        for (int i = 0; i < names.Length; i++)
        {
            var button = UiKit.Button(presets, "Preset" + names[i], names[i], TopLeft, new Vector2(PresetWidth, RowHeight), SettingsScreen.NotChosen,
                new Vector2(LabelWidth + i * (PresetWidth + Gap), 0), 28);
            button.Bind(screen.ChoosePreset, i);
            screen.PresetButtons.Add(button.Node.Require<Picture>());
        }

        var scale = Row(page, "ScaleRow", 140 + RowHeight + 24, "RENDER SCALE");
        float x = LabelWidth;
        UiKit.Button(scale, "Lower", "\u2013", TopLeft, new Vector2(SmallButton, RowHeight), UiKit.ButtonGray, new Vector2(x, 0), 40)
            .Bind(screen.LowerScale);
        x += SmallButton + Gap;
        var groove = UiKit.Panel(scale, "Groove", TopLeft, new Vector2(TrackWidth, 24), Groove, new Vector2(x, (RowHeight - 24) / 2), 12);
        groove.Require<Picture>().BlocksPointer = false;
        var fill = UiKit.Panel(groove, "Fill", new Vector2(0.5f, 0.5f), new Vector2(TrackWidth, 24), UiKit.AccentYellow, rounding: 12).Require<Picture>();
        fill.Fill = FillStyle.Horizontal;
        fill.BlocksPointer = false;
        screen.ScaleFill = fill;
        x += TrackWidth + Gap;
        UiKit.Button(scale, "Raise", "+", TopLeft, new Vector2(SmallButton, RowHeight), UiKit.ButtonGray, new Vector2(x, 0), 40)
            .Bind(screen.RaiseScale);
        x += SmallButton + Gap;
        screen.ScaleReading = UiKit.Text(scale, "Reading", "", 30, TopLeft, new Vector2(ReadingWidth, RowHeight), new Vector2(x, 0), bold: true, align: 1);

        UiKit.Text(page, "Note",
            "LOW: plain light, soft shadows.  MEDIUM: adds surface detail.  HIGH: adds sun shadows and smooth edges.\n"
            + "The render scale draws the 3D world with fewer pixels for speed; menus and the HUD stay sharp. First picked by a quick test of this computer.",
            22, TopLeft, new Vector2(RowWidth, 120), new Vector2(X, 140 + 2 * (RowHeight + 24) + 10), Note, align: 0);

        UiKit.Button(page, "Back", "BACK", new Vector2(0.5f, 1f), new Vector2(260, 72), UiKit.ButtonGreen, new Vector2(0, -20), 34)
            .AsBack().Bind(screen.Back);

        UiKit.Button(body, Opener, "GRAPHICS", new Vector2(0.5f, 1f), new Vector2(200, 72), UiKit.ButtonGray, new Vector2(-475, -20), 28)
            .Bind(screen.Open);
        page.Hide();
        return screen;
    }

    private static Node Row(Node page, string name, float y, string caption)
    {
        var row = UiKit.Panel(page, name, TopLeft, new Vector2(RowWidth, RowHeight), RowBack, new Vector2(X, y), 12);
        row.Require<Picture>().BlocksPointer = false;
        UiKit.Text(row, "Label", caption, 28, TopLeft, new Vector2(LabelWidth - 20, RowHeight), new Vector2(14, 0), bold: true, align: 0);
        return row;
    }
}
