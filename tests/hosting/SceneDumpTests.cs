using System.Numerics;
using System.Text.Json;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class SceneDumpTests
{
    private sealed class Gate : Script
    {
        public int Level = 3;
        public float Speed = 2.5f;
        public bool Open;
        public string Title = "Stop";
        public Node? Target;
        public Label? Caption;
        public List<Node> Stops = [];
        public static bool Passed = true;
        public const int Limit = 8;
        private int hidden = 1;

        public void Pick(int level) => hidden = level;
        public void Close() => Open = false;
    }

    private static JsonElement Dump(out Gate gate)
    {
        Gate? made = null;
        var world = new TestWorld(s =>
        {
            var root = s.AddRoot("Root");
            root.LocalPosition = new Vector3(1, 2, 3);
            var hidden = root.AddChild("Hidden", "Marker");
            hidden.Hide();
            var stop = hidden.AddChild("Stop");
            var canvas = root.AddChild("Canvas");
            canvas.Add(new UiCanvas());
            var text = canvas.AddChild("Text");
            var label = text.Add(new Label { Text = "Hello" });
            var bar = canvas.AddChild("Bar");
            bar.Add(new Picture { Color = new Color(1, 0.5f, 0, 1), FillAmount = 0.25f });
            made = root.Add(new Gate { Target = stop, Caption = label, Stops = [stop, root] });
            bar.Add(new TapButton()).Bind(made.Pick, 3).Bind(made.Close);
        });
        world.Engine.Time.Scale = 0.5f;
        world.Prefs.SetInt("LevelNo", 2);
        gate = made!;
        return JsonDocument.Parse(SceneDump.ToJson(world.Engine)).RootElement;
    }

    private static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    [Fact]
    public void Top_level_holds_scene_time_scale_and_prefs()
    {
        var dump = Dump(out _);
        Assert.Equal("Test", dump.GetProperty("scene").GetString());
        Assert.Equal(0.5, dump.GetProperty("timeScale").GetDouble());
        Assert.Equal(2, dump.GetProperty("prefs").GetProperty("LevelNo").GetInt32());
        Assert.Equal(
            ["Root", "Root/Hidden", "Root/Hidden/Stop", "Root/Canvas", "Root/Canvas/Text", "Root/Canvas/Bar"],
            dump.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));
    }

    [Fact]
    public void Objects_carry_activity_transform_and_ui_state()
    {
        var dump = Dump(out _);
        var stop = Object(dump, "Root/Hidden/Stop");
        Assert.Equal("Stop", stop.GetProperty("name").GetString());
        Assert.True(stop.GetProperty("active").GetBoolean());
        Assert.False(stop.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal([1.0, 2, 3], stop.GetProperty("position").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(3, stop.GetProperty("rotation").GetArrayLength());
        Assert.Equal("Marker", Object(dump, "Root/Hidden").GetProperty("tag").GetString());
        Assert.Equal("Hello", Object(dump, "Root/Canvas/Text").GetProperty("text").GetString());
        var bar = Object(dump, "Root/Canvas/Bar");
        Assert.Equal([1.0, 0.5, 0, 1], bar.GetProperty("color").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(0.25, bar.GetProperty("fill").GetDouble());
        Assert.Equal(["Gate.Pick(3)", "Gate.Close"], bar.GetProperty("bindings").EnumerateArray().Select(e => e.GetString()));
        Assert.False(stop.TryGetProperty("text", out _));
        Assert.False(stop.TryGetProperty("scripts", out _));
    }

    [Fact]
    public void Script_fields_are_values_paths_and_arrays()
    {
        var dump = Dump(out _);
        var script = Object(dump, "Root").GetProperty("scripts")[0];
        Assert.Equal("Gate", script.GetProperty("type").GetString());
        Assert.True(script.GetProperty("enabled").GetBoolean());
        var fields = script.GetProperty("fields");
        Assert.Equal(3, fields.GetProperty("Level").GetInt32());
        Assert.Equal(2.5, fields.GetProperty("Speed").GetDouble());
        Assert.False(fields.GetProperty("Open").GetBoolean());
        Assert.Equal("Stop", fields.GetProperty("Title").GetString());
        Assert.Equal("Root/Hidden/Stop", fields.GetProperty("Target").GetString());
        Assert.Equal("Root/Canvas/Text", fields.GetProperty("Caption").GetString());
        Assert.Equal(["Root/Hidden/Stop", "Root"], fields.GetProperty("Stops").EnumerateArray().Select(e => e.GetString()));
        Assert.True(fields.GetProperty("Passed").GetBoolean());
        Assert.False(fields.TryGetProperty("Limit", out _));
        Assert.False(fields.TryGetProperty("hidden", out _));
    }
}
