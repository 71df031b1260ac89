using System.Text;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Platform.Settings;

public class GraphicsSettingsTests
{
    private static (SettingsFile File, MemoryDataFolder Files, MemoryLog Log) Load(string? content = null)
    {
        var files = new MemoryDataFolder();
        if (content != null) files.Files[SettingsFile.FileName] = Encoding.UTF8.GetBytes(content);
        var log = new MemoryLog();
        return (SettingsFile.Load(files, log), files, log);
    }

    [Fact]
    public void A_first_start_has_nothing_chosen_and_the_measured_pick_is_saved_and_read_back()
    {
        var (file, files, log) = Load();
        var graphics = file.Current.Graphics;
        Assert.False(graphics.IsChosen);
        Assert.Equal((GraphicsPreset.Medium, 100), (graphics.ShownPreset, graphics.ShownScale));

        graphics.FillIn(GraphicsPreset.Low, 70);
        file.Save();
        var again = SettingsFile.Load(files, log).Current.Graphics;
        Assert.Equal((GraphicsPreset.Low, 70, true), (again.ShownPreset, again.ShownScale, again.IsChosen));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_scale_on_trial_is_shown_but_never_becomes_the_players()
    {
        var graphics = new GraphicsSettings { TrialScale = 70 };
        Assert.Equal(70, graphics.ShownScale);
        graphics.Choose(GraphicsPreset.Low, null);
        graphics.TrialScale = null;
        Assert.Equal((GraphicsPreset.Low, 100), (graphics.Preset, graphics.RenderScale));
    }

    [Fact]
    public void A_measurement_never_overrides_what_the_player_chose()
    {
        var graphics = new GraphicsSettings { Preset = GraphicsPreset.High };
        graphics.FillIn(GraphicsPreset.Low, 60);
        Assert.Equal((GraphicsPreset.High, 60), (graphics.ShownPreset, graphics.ShownScale));
    }

    [Theory]
    [InlineData("\"graphicsPreset\": \"Ultra\", \"renderScale\": 80", null, 80, "graphicsPreset")]
    [InlineData("\"graphicsPreset\": \"high\", \"renderScale\": 80", null, 80, "graphicsPreset")]
    [InlineData("\"graphicsPreset\": 2, \"renderScale\": 80", null, 80, "graphicsPreset")]
    [InlineData("\"graphicsPreset\": \"Low\", \"renderScale\": 20", GraphicsPreset.Low, null, "renderScale")]
    [InlineData("\"graphicsPreset\": \"Low\", \"renderScale\": 75.5", GraphicsPreset.Low, null, "renderScale")]
    [InlineData("\"graphicsPreset\": \"Low\", \"renderScale\": \"big\"", GraphicsPreset.Low, null, "renderScale")]
    public void A_broken_value_is_left_unset_so_the_next_start_measures_it_again(string values, GraphicsPreset? preset, int? scale, string named)
    {
        var (file, _, log) = Load("{ \"masterVolume\": 0.5, " + values + " }");
        var s = file.Current;
        Assert.Equal((preset, scale, 0.5f), (s.Graphics.Preset, s.Graphics.RenderScale, s.MasterVolume));
        var line = Assert.Single(log.Lines);
        Assert.Contains(named, line);
    }

    [Fact]
    public void Choosing_one_value_fixes_the_other_as_shown_and_a_scale_out_of_range_is_held_in_it()
    {
        var graphics = new GraphicsSettings();
        graphics.Choose(null, 20);
        Assert.Equal((GraphicsPreset.Medium, 50), (graphics.Preset, graphics.RenderScale));
        graphics.Choose(GraphicsPreset.Low, null);
        graphics.FillIn(GraphicsPreset.High, 100);
        Assert.Equal((GraphicsPreset.Low, 50), (graphics.Preset, graphics.RenderScale));
    }

    [Theory]
    // the opening frame at full scale, and at 70 % (NaN: not timed, all of a frame taken to go with its pixels)
    [InlineData(3.0, double.NaN, GraphicsPreset.High, 100)]
    [InlineData(6.0, double.NaN, GraphicsPreset.Medium, 100)]
    [InlineData(9.0, double.NaN, GraphicsPreset.Medium, 90)]
    [InlineData(14.0, double.NaN, GraphicsPreset.Medium, 70)]
    [InlineData(30.0, double.NaN, GraphicsPreset.Low, 50)]
    [InlineData(double.NaN, double.NaN, GraphicsPreset.Medium, 100)]
    [InlineData(0.0, double.NaN, GraphicsPreset.Medium, 100)]
    // where fewer pixels save little, the preset goes down and the picture stays sharp
    [InlineData(9.0, 7.0, GraphicsPreset.Medium, 70)]
    [InlineData(8.0, 8.2, GraphicsPreset.Low, 100)]
    [InlineData(30.0, 29.0, GraphicsPreset.Low, 100)]
    [InlineData(30.0, 20.0, GraphicsPreset.Low, 50)]
    public void A_slower_machine_gets_a_plainer_preset_or_fewer_pixels(double menuMs, double menuMsAt70, GraphicsPreset preset, int scale) =>
        Assert.Equal((preset, scale), GraphicsPick.From(menuMs, menuMsAt70));
}
