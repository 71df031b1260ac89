using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Scenes.Settings;

/// <summary>
/// The settings panel, built hidden onto a canvas: sound levels and driving on the left, the key slots
/// on the right, reset and back along the bottom. Every control is a plain button. Sizes are in
/// 1280×720 reference pixels; the panel covers the screen behind it.
/// </summary>
public static class SettingsPanel
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 BodySize = new(1200, 680);
    private static readonly Color Body = UiKit.PanelColor.WithAlpha(1);
    private static readonly Color RowBack = new(1, 1, 1, 0.06f);
    private static readonly Color Note = Color.Rgb(190, 200, 215);
    private static readonly Color Groove = Color.Rgb(10, 14, 22);

    private const float LeftX = 36, RightX = 626, FirstRowY = 136;
    private const float RowHeight = 56, RowStep = 66, DrivingStep = 60, KeyRowHeight = 48, KeyRowStep = 54;
    private const float LabelWidth = 150, SmallButton = 56, TrackWidth = 190, ReadingWidth = 80, Gap = 8;
    private const float LeftRowWidth = 575, KeyRowWidth = 552, ActionWidth = 200, SlotWidth = 160;

    // where a row's controls begin, after its label
    private const float Controls = 10 + LabelWidth + 5;

    /// <summary>
    /// Adds the panel to <paramref name="canvas"/> (on top of what is there) and returns its script; bind
    /// an opening button to <see cref="SettingsScreen.Open"/>. <paramref name="covered"/> is hidden while
    /// it is open.
    /// </summary>
    public static SettingsScreen Build(Node canvas, Node covered, AudioClip? click)
    {
        var root = canvas.AddChild("Settings");
        root.Add(new UiRect { Stretch = true });
        UiKit.Shade(root, "Shade", 0.6f);
        root.Add(new AudioEmitter());
        var screen = root.Add(new SettingsScreen { Covered = covered, Click = click });
        var keys = root.Add(new KeyRemap());
        screen.Keys = keys;

        var body = UiKit.Panel(root, "Body", new Vector2(0.5f, 0.5f), BodySize, Body, rounding: 26);
        UiKit.Text(body, "Title", "SETTINGS", 50, new Vector2(0.5f, 0f), new Vector2(600, 64), new Vector2(0, 18), UiKit.AccentYellow, bold: true);

        Heading(body, "SoundHeading", "SOUND", new Vector2(LeftX, 92));
        Slider(body, screen, SettingsSlider.Master, "MASTER", FirstRowY);
        Slider(body, screen, SettingsSlider.Music, "MUSIC", FirstRowY + RowStep);
        Slider(body, screen, SettingsSlider.Effects, "EFFECTS", FirstRowY + 2 * RowStep);

        Heading(body, "DrivingHeading", "DRIVING", new Vector2(LeftX, 336));
        ModeChoice(body, screen, 380);
        Slider(body, screen, SettingsSlider.Steering, "STEERING", 380 + DrivingStep);
        TrafficRow(body, click, 380 + 2 * DrivingStep);
        UiKit.Text(body, "DrivingNote", "The switch in a level still changes the controls.", 20,
            TopLeft, new Vector2(LeftRowWidth - 10, 24), new Vector2(LeftX, 380 + 3 * DrivingStep), Note, align: 0);

        Heading(body, "KeysHeading", "KEYS", new Vector2(RightX, 92));
        for (int i = 0; i < KeyBindings.Actions.Count; i++)
            KeyRow(body, keys, KeyBindings.Actions[i], FirstRowY + i * KeyRowStep);
        keys.Hint = UiKit.Text(body, "KeysHint", KeyRemap.Idle, 22, TopLeft, new Vector2(KeyRowWidth - 10, 50),
            new Vector2(RightX, FirstRowY + KeyBindings.Actions.Count * KeyRowStep + 4), Note, align: 0);

        var bottom = new Vector2(0.5f, 1f);
        UiKit.Button(body, "ResetDefaults", "RESET TO DEFAULTS", bottom, new Vector2(380, 72), UiKit.ButtonBlue, new Vector2(-160, -20), 30)
            .Bind(screen, nameof(SettingsScreen.ResetToDefaults));
        UiKit.Button(body, "Back", "BACK", bottom, new Vector2(260, 72), UiKit.ButtonGreen, new Vector2(190, -20), 34)
            .AsBack().Bind(screen, nameof(SettingsScreen.Back));

        root.Hide();
        return screen;
    }

    private static void Heading(Node body, string name, string text, Vector2 at) =>
        UiKit.Text(body, name, text, 30, TopLeft, new Vector2(400, 40), at, UiKit.AccentYellow, bold: true, align: 0);

    private static Node Row(Node body, string name, float x, float y, float width, float height)
    {
        var row = UiKit.Panel(body, name, TopLeft, new Vector2(width, height), RowBack, new Vector2(x - 10, y), 12);
        row.Require<Picture>().BlocksPointer = false;
        return row;
    }

    /// <summary>A label, − , the bar (pressed along to set it), + and the reading.</summary>
    private static void Slider(Node body, SettingsScreen screen, SettingsSlider slider, string caption, float y)
    {
        var row = Row(body, slider + "Row", LeftX, y, LeftRowWidth, RowHeight);
        UiKit.Text(row, "Label", caption, 28, TopLeft, new Vector2(LabelWidth, RowHeight), new Vector2(10, 0), bold: true, align: 0);
        float x = Controls;
        UiKit.Button(row, "Lower", "\u2013", TopLeft, new Vector2(SmallButton, RowHeight), UiKit.ButtonGray, new Vector2(x, 0), 40)
            .Bind(screen, nameof(SettingsScreen.Lower), slider);
        x += SmallButton + Gap;

        var track = UiKit.Box(row, "Bar", TopLeft, new Vector2(TrackWidth, RowHeight), new Vector2(x, 0));
        // keys step the value with − and +, so the bar, pressed where the value goes, is the pointer's alone
        track.Add(new TapButton { Focusable = false }).Bind(screen, nameof(SettingsScreen.PickOnBar), slider);
        var groove = UiKit.Panel(track, "Groove", new Vector2(0.5f, 0.5f), new Vector2(TrackWidth, 24), Groove, rounding: 12);
        groove.Require<Picture>().BlocksPointer = false;
        var fill = UiKit.Panel(groove, "Fill", new Vector2(0.5f, 0.5f), new Vector2(TrackWidth, 24), UiKit.AccentYellow, rounding: 12).Require<Picture>();
        fill.Fill = FillStyle.Horizontal;
        fill.BlocksPointer = false;

        x += TrackWidth + Gap;
        UiKit.Button(row, "Raise", "+", TopLeft, new Vector2(SmallButton, RowHeight), UiKit.ButtonGray, new Vector2(x, 0), 40)
            .Bind(screen, nameof(SettingsScreen.Raise), slider);
        x += SmallButton + Gap;
        var reading = UiKit.Text(row, "Reading", "", 28, TopLeft, new Vector2(ReadingWidth, RowHeight), new Vector2(x, 0), bold: true, align: 1);
        screen.Sliders.Add(new SliderView(slider, track, fill, reading));
    }

    private static void ModeChoice(Node body, SettingsScreen screen, float y)
    {
        var row = Row(body, "ControlModeRow", LeftX, y, LeftRowWidth, RowHeight);
        UiKit.Text(row, "Label", "CONTROLS", 28, TopLeft, new Vector2(LabelWidth, RowHeight), new Vector2(10, 0), bold: true, align: 0);
        string[] names = ["BUTTONS", "TILT", "WHEEL"];
        for (int mode = 0; mode < names.Length; mode++)
        {
            var button = UiKit.Button(row, "Mode" + names[mode], names[mode], TopLeft, new Vector2(130, RowHeight), SettingsScreen.NotChosen,
                new Vector2(Controls + mode * (130 + Gap), 0), 24);
            button.Bind(screen, nameof(SettingsScreen.ChooseControlMode), mode);
            screen.ModeButtons.Add(button.Node.Require<Picture>());
        }
    }

    // ---- the city's traffic ----

    private static void TrafficRow(Node body, AudioClip? click, float y)
    {
        var row = Row(body, "TrafficRow", LeftX, y, LeftRowWidth, RowHeight);
        row.Add(new AudioEmitter());
        var choice = row.Add(new TrafficChoice { Click = click });
        UiKit.Text(row, "Label", "TRAFFIC", 28, TopLeft, new Vector2(LabelWidth, RowHeight), new Vector2(10, 0), bold: true, align: 0);
        string[] names = ["OFF", "LIGHT", "NORMAL", "BUSY"];
        const float Width = 94;
        for (int density = 0; density < names.Length; density++)
        {
            var button = UiKit.Button(row, "Traffic" + names[density], names[density], TopLeft, new Vector2(Width, RowHeight), SettingsScreen.NotChosen,
                new Vector2(Controls + density * (Width + Gap), 0), 22);
            button.Bind(choice, nameof(TrafficChoice.Choose), density);
            choice.Buttons.Add(button.Node.Require<Picture>());
        }
    }

    private static void KeyRow(Node body, KeyRemap keys, DriveAction action, float y)
    {
        var row = Row(body, action + "Row", RightX, y, KeyRowWidth, KeyRowHeight);
        UiKit.Text(row, "Label", KeyBindings.ActionName(action), 24, TopLeft, new Vector2(ActionWidth, KeyRowHeight), new Vector2(10, 0), bold: true, align: 0);
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var button = UiKit.Button(row, "Slot" + (slot + 1), "", TopLeft, new Vector2(SlotWidth, KeyRowHeight - 6), UiKit.ButtonBlue,
                new Vector2(10 + ActionWidth + 6 + slot * (SlotWidth + Gap), 3), 24);
            var key = new KeySlot(action, slot);
            button.Bind(keys, nameof(KeyRemap.Listen), key);
            var caption = button.Node.AddChild("Caption");
            caption.Add(new UiRect { Stretch = true });
            var label = caption.Add(new Label { FontSize = 22, Bold = true, Color = Color.White });
            keys.Slots.Add(new KeySlotView(key, button.Node.Require<Picture>(), label));
        }
    }
}
