using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Settings;

namespace SchoolBus.Tests.Menus;

public class SettingsScreenTests
{
    private const string Body = "Canvas/Settings/Body/";

    /// <summary>The panel on a canvas over a stand-in for what opens it, with its settings kept in a data folder.</summary>
    private sealed class Rig
    {
        public readonly MemoryDataFolder Files = new();
        public readonly TestWorld World;
        public readonly Node Covered;
        public readonly SettingsScreen Screen;

        public Rig()
        {
            Node? covered = null;
            SettingsScreen? screen = null;
            var log = new MemoryLog();
            World = new TestWorld(s =>
            {
                var canvas = UiKit.Canvas(s, "Canvas");
                covered = UiKit.Panel(canvas, "Menu", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Color.White);
                screen = SettingsPanel.Build(canvas, covered, null);
            }, services: new EngineServices { Log = log, Audio = new SilentAudio(), Files = Files, Settings = SettingsFile.Load(Files, log) });
            Covered = covered!;
            Screen = screen!;
            World.Frames(1);
            Screen.Open();
            World.Frames(1);
        }

        public GameSettings Settings => World.Engine.Settings;

        /// <summary>What a fresh start would read from the data folder.</summary>
        public GameSettings Saved => SettingsFile.Load(Files, new MemoryLog()).Current;

        public Node At(string path) => World.Current.FindPath(Body + path) ?? throw new InvalidOperationException("no node at " + path);

        /// <summary>Presses a button, first choosing the tab of the page it is on, as a player would.</summary>
        public void Press(string path)
        {
            ShowPageOf(path);
            At(path).Require<TapButton>().Press();
            World.Frames(1);
        }

        public void ShowPageOf(string path)
        {
            var page = path.Split('/')[0];
            if (!page.EndsWith("Page", StringComparison.Ordinal) || At(page).ActiveInTree) return;
            At(page[..^4] + "Tab").Require<TapButton>().Press();
            World.Frames(1);
        }

        public string Text(string path) => At(path).Require<Label>().Shown();

        public Label SlotCaption(DriveAction action, int slot) => At($"KeysPage/{action}Row/Slot{slot + 1}/Caption").Require<Label>();

        /// <summary>A tap on a node's box at a point across it (0 left, 1 right), through the pointer.</summary>
        public void TapAcross(string path, float along)
        {
            ShowPageOf(path);
            var box = UiLayout.BoxOf(At(path));
            var input = World.Engine.Input;
            input.Pointer = new Vector2(box.X + along * box.Width, box.Center.Y);
            input.PointerDown = true;
            World.Frames(1);
            input.PointerDown = false;
            World.Frames(1);
        }

        public void Key(InputKey key)
        {
            World.Engine.Input.SetKey(key, true);
            World.Frames(1);
            World.Engine.Input.SetKey(key, false);
            World.Frames(1);
        }
    }

    private static float Value(GameSettings s, string setting) => setting switch
    {
        "master" => s.MasterVolume,
        "music" => s.MusicVolume,
        "effects" => s.EffectsVolume,
        "steering" => s.SteeringSensitivity,
        "traffic" => (float)s.Traffic,
        _ => s.ControlMode,
    };

    [Theory]
    [InlineData("SoundPage/MasterRow/Lower", 1, "master", 0.9f, "SoundPage/MasterRow/Reading", "90%")]
    [InlineData("SoundPage/MasterRow/Raise", 1, "master", 1f, "SoundPage/MasterRow/Reading", "100%")]
    [InlineData("SoundPage/MusicRow/Raise", 2, "music", 0.9f, "SoundPage/MusicRow/Reading", "90%")]
    [InlineData("SoundPage/MusicRow/Lower", 9, "music", 0f, "SoundPage/MusicRow/Reading", "0%")]
    [InlineData("SoundPage/EffectsRow/Lower", 3, "effects", 0.7f, "SoundPage/EffectsRow/Reading", "70%")]
    [InlineData("ControlsPage/SteeringRow/Raise", 2, "steering", 1.2f, "ControlsPage/SteeringRow/Reading", "120%")]
    [InlineData("ControlsPage/SteeringRow/Lower", 8, "steering", 0.5f, "ControlsPage/SteeringRow/Reading", "50%")]
    [InlineData("ControlsPage/ControlModeRow/ModeWHEEL", 1, "mode", 2, null, null)]
    [InlineData("ControlsPage/ControlModeRow/ModeTILT", 1, "mode", 1, null, null)]
    [InlineData("DrivingPage/TrafficRow/BUSY", 1, "traffic", (float)TrafficDensity.Busy, null, null)]
    [InlineData("DrivingPage/TrafficRow/OFF", 2, "traffic", (float)TrafficDensity.Off, null, null)]
    public void Each_button_changes_its_setting_within_its_range_shows_it_and_saves_it(
        string button, int presses, string setting, float expected, string? reading, string? shown)
    {
        var rig = new Rig();
        for (int i = 0; i < presses; i++) rig.Press(button);

        Assert.Equal(expected, Value(rig.Settings, setting), 4);
        Assert.Equal(expected, Value(rig.Saved, setting), 4);
        if (reading != null) Assert.Equal(shown, rig.Text(reading));
    }

    [Fact]
    public void The_chosen_control_mode_is_the_one_lit()
    {
        var rig = new Rig();
        rig.Press("ControlsPage/ControlModeRow/ModeTILT");
        var lit = new[] { "BUTTONS", "TILT", "WHEEL" }
            .Where(m => rig.At("ControlsPage/ControlModeRow/Mode" + m).Require<Picture>().Color == SettingsScreen.Chosen);
        Assert.Equal(new[] { "TILT" }, lit);

        rig.Press("DrivingPage/TrafficRow/LIGHT");
        var busy = new[] { "OFF", "LIGHT", "NORMAL", "BUSY" }
            .Where(m => rig.At("DrivingPage/TrafficRow/" + m).Require<Picture>().Color == SettingsScreen.Chosen);
        Assert.Equal(new[] { "LIGHT" }, busy);
    }

    [Theory]
    [InlineData("SoundPage", "Master", 0.25f, 0.25f, "25%")]
    [InlineData("SoundPage", "Music", 1f, 1f, "100%")]
    [InlineData("SoundPage", "Effects", 0.02f, 0f, "0%")]
    [InlineData("ControlsPage", "Steering", 0.75f, 1.25f, "125%")]
    [InlineData("ControlsPage", "Steering", 0f, 0.5f, "50%")]
    [InlineData("DrivingPage", "GameSpeed", 0f, 0.5f, "50%")]
    [InlineData("DrivingPage", "GameSpeed", 0.5f, 0.75f, "75%")]
    public void A_tap_along_a_bar_sets_the_value_where_it_lands(string page, string slider, float along, float expected, string shown)
    {
        var rig = new Rig();
        string row = page + "/" + slider + "Row/";
        rig.TapAcross(row + "Bar", along);

        var which = Enum.Parse<SettingsSlider>(slider);
        Assert.Equal(expected, SettingsSliders.Get(rig.Settings, which), 4);
        Assert.Equal(expected, SettingsSliders.Get(rig.Saved, which), 4);
        Assert.Equal(shown, rig.Text(row + "Reading"));
        Assert.Equal(SettingsSliders.Fraction(rig.Settings, which), rig.At(row + "Bar/Groove/Fill").Require<Picture>().FillAmount, 4);
    }

    [Fact]
    public void A_bar_pressed_without_the_pointer_on_it_keeps_its_value()
    {
        var rig = new Rig();
        rig.World.Engine.Input.Pointer = new Vector2(5, 5);
        rig.Press("SoundPage/MusicRow/Bar");
        Assert.Equal(0.7f, rig.Settings.MusicVolume);
    }

    [Fact]
    public void Reset_to_defaults_undoes_every_change_and_saves_that()
    {
        var rig = new Rig();
        rig.Press("SoundPage/MasterRow/Lower");
        rig.Press("ControlsPage/SteeringRow/Raise");
        rig.Press("ControlsPage/ControlModeRow/ModeWHEEL");
        rig.Press("KeysPage/HornRow/Slot2");
        rig.Key(InputKey.J);

        rig.Press("ResetDefaults");

        foreach (var settings in new[] { rig.Settings, rig.Saved })
        {
            Assert.Equal((1f, 1f, 0), (settings.MasterVolume, settings.SteeringSensitivity, settings.ControlMode));
            Assert.Null(settings.Keys.Key(DriveAction.Horn, 1));
        }
        Assert.Equal("100%", rig.Text("SoundPage/MasterRow/Reading"));
        Assert.Equal("\u2013", rig.SlotCaption(DriveAction.Horn, 1).Shown());
    }

    [Fact]
    public void A_tab_shows_its_page_alone_and_the_panel_opens_again_on_it()
    {
        var rig = new Rig();
        string[] pages = ["SoundPage", "ControlsPage", "KeysPage", "DrivingPage", "GraphicsPage"];
        Assert.Equal(pages, pages.Where(p => rig.At(p) != null));
        Assert.True(rig.At("SoundPage").ActiveInTree);

        rig.Press("KeysTab");
        Assert.Equal(new[] { "KeysPage" }, pages.Where(p => rig.At(p).ActiveInTree));
        Assert.Equal(SettingsScreen.TabShown, rig.At("KeysTab").Require<Picture>().Color);

        rig.Press("Back");
        rig.Screen.Open();
        rig.World.Frames(1);
        Assert.True(rig.At("KeysPage").ActiveInTree);
    }

    [Fact]
    public void Leaving_a_page_while_a_slot_listens_stops_it()
    {
        var rig = new Rig();
        rig.Press("KeysPage/HornRow/Slot2");
        rig.Press("SoundTab");
        rig.Key(InputKey.J);
        Assert.Null(rig.Screen.Keys!.Listening);
        Assert.Null(rig.Settings.Keys.Key(DriveAction.Horn, 1));
    }

    [Fact]
    public void Back_closes_the_panel_and_brings_back_what_it_covered()
    {
        var rig = new Rig();
        Assert.False(rig.Covered.Active);
        rig.Press("Back");
        Assert.False(rig.Screen.Node.ActiveInTree);
        Assert.True(rig.Covered.ActiveInTree);
    }

    [Fact]
    public void A_pressed_slot_takes_the_next_key_and_saves_it()
    {
        var rig = new Rig();
        rig.Press("KeysPage/HornRow/Slot2");
        Assert.Equal(KeyRemap.Waiting, rig.SlotCaption(DriveAction.Horn, 1).Shown());

        rig.Key(InputKey.J);
        rig.Key(InputKey.K);

        Assert.Equal(InputKey.J, rig.Settings.Keys.Key(DriveAction.Horn, 1));
        Assert.Equal(InputKey.J, rig.Saved.Keys.Key(DriveAction.Horn, 1));
        Assert.Equal("J", rig.SlotCaption(DriveAction.Horn, 1).Shown());
        Assert.Null(rig.Screen.Keys!.Listening);
    }

    [Fact]
    public void A_key_taken_from_another_action_leaves_it_there_and_on_screen()
    {
        var rig = new Rig();
        rig.Press("KeysPage/HornRow/Slot1");
        rig.Key(InputKey.W);

        Assert.Equal(InputKey.W, rig.Settings.Keys.Key(DriveAction.Horn, 0));
        Assert.Null(rig.Saved.Keys.Key(DriveAction.Throttle, 1));
        Assert.Equal("\u2013", rig.SlotCaption(DriveAction.Throttle, 1).Shown());
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("back")]
    public void Escape_or_leaving_the_panel_stops_listening_and_changes_nothing(string how)
    {
        var rig = new Rig();
        rig.Press("KeysPage/ThrottleRow/Slot1");
        if (how == "escape") rig.Key(InputKey.Escape);
        else rig.Press("Back");
        rig.Key(InputKey.J);

        Assert.Equal(InputKey.Up, rig.Settings.Keys.Key(DriveAction.Throttle, 0));
        Assert.Null(rig.Screen.Keys!.Listening);
        Assert.Null(rig.Settings.Keys.Key(DriveAction.Horn, 1));
        if (how == "escape") Assert.Equal("Up arrow", rig.SlotCaption(DriveAction.Throttle, 0).Shown());
    }

    [Fact]
    public void A_slot_chosen_with_the_keyboard_takes_an_arrow_and_Escape_there_leaves_the_panel_open()
    {
        var rig = new Rig();
        rig.ShowPageOf("KeysPage");
        var slot = rig.At("KeysPage/HornRow/Slot2").Require<TapButton>();
        for (int tabs = 0; tabs < 40 && rig.World.Services.Focus.Showing != slot; tabs++) rig.Key(InputKey.Tab);
        Assert.Same(slot, rig.World.Services.Focus.Showing);

        rig.Key(InputKey.Enter);
        rig.Key(InputKey.Up);
        Assert.Equal(InputKey.Up, rig.Settings.Keys.Key(DriveAction.Horn, 1));
        Assert.Same(slot, rig.World.Services.Focus.Showing); // the arrow went into the slot, not to the menu

        rig.Key(InputKey.Enter);
        rig.Key(InputKey.Escape);
        Assert.Null(rig.Screen.Keys!.Listening);
        Assert.True(rig.Screen.Node.ActiveInTree);
        rig.Key(InputKey.Escape); // listening no more: now Escape is the panel's way back
        Assert.False(rig.Screen.Node.ActiveInTree);
    }

    [Fact]
    public void A_key_the_game_keeps_is_turned_down_with_a_word_and_the_slot_keeps_listening()
    {
        var rig = new Rig();
        rig.Press("KeysPage/BrakeRow/Slot2");
        rig.Key(InputKey.P);
        Assert.Equal(InputKey.S, rig.Settings.Keys.Key(DriveAction.Brake, 1));
        Assert.Contains("P is kept", rig.Text("KeysPage/KeysHint"));

        rig.Key(InputKey.B);
        Assert.Equal(InputKey.B, rig.Settings.Keys.Key(DriveAction.Brake, 1));
    }

    [Fact]
    public void A_key_pressed_in_the_frame_of_the_tap_on_a_slot_is_not_taken_for_it()
    {
        var rig = new Rig();
        var input = rig.World.Engine.Input;
        rig.ShowPageOf("KeysPage");
        input.Pointer = UiLayout.BoxOf(rig.At("KeysPage/CameraRow/Slot1")).Center;
        input.PointerDown = true;
        rig.World.Frames(1);
        input.PointerDown = false;
        input.SetKey(InputKey.J, true);
        rig.World.Frames(1);

        Assert.Equal(new KeySlot(DriveAction.Camera, 0), rig.Screen.Keys!.Listening);
        Assert.Equal(InputKey.C, rig.Settings.Keys.Key(DriveAction.Camera, 0));
    }

    [Fact]
    public void The_graphics_page_sets_the_preset_and_the_render_scale_and_saves_both()
    {
        var rig = new Rig();
        // unset until measured: the page shows what is drawn meanwhile
        rig.ShowPageOf("GraphicsPage");
        Assert.Equal(SettingsScreen.Chosen, rig.At("GraphicsPage/GraphicsPresetRow/MEDIUM").Require<Picture>().Color);

        rig.Press("GraphicsPage/GraphicsPresetRow/HIGH");
        rig.Press("GraphicsPage/RenderScaleRow/Lower");
        rig.Press("GraphicsPage/RenderScaleRow/Lower");
        foreach (var settings in new[] { rig.Settings, rig.Saved })
            Assert.Equal((GraphicsPreset.High, 80), (settings.Graphics.Preset, settings.Graphics.RenderScale));
        Assert.Equal("80%", rig.Text("GraphicsPage/RenderScaleRow/Reading"));
        Assert.Equal(SettingsScreen.Chosen, rig.At("GraphicsPage/GraphicsPresetRow/HIGH").Require<Picture>().Color);

        rig.TapAcross("GraphicsPage/RenderScaleRow/Bar", 0);
        Assert.Equal((GraphicsPreset.High, 50), (rig.Saved.Graphics.Preset, rig.Saved.Graphics.RenderScale));
    }
}
