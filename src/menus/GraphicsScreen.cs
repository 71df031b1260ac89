using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Menus;

/// <summary>
/// The settings' graphics page: the preset (Low, Medium, High) and the render scale the 3D world is
/// drawn at. It opens in place of <see cref="Covered"/> (the settings' main page) and Back returns
/// there. A change shows in the next frame and is saved.
/// </summary>
public sealed class GraphicsScreen : Script
{
    public Node? Covered;

    /// <summary>The three preset buttons, Low first.</summary>
    public List<Picture> PresetButtons = new();
    public Picture? ScaleFill;
    public Label? ScaleReading;
    public AudioClip? Click;

    public void Open()
    {
        PlayClick();
        Need(Covered).Hide();
        Node.Show();
        Refresh();
    }

    public void Back()
    {
        PlayClick();
        Node.Hide();
        Need(Covered).Show();
    }

    public void ChoosePreset(int preset) => Change(g => g.Preset = (GraphicsPreset)Math.Clamp(preset, 0, 2));

    public void LowerScale() => Change(g => g.StepScale(-1));

    public void RaiseScale() => Change(g => g.StepScale(1));

    public void Refresh()
    {
        var graphics = Engine.Settings.Graphics;
        for (int i = 0; i < PresetButtons.Count; i++)
            PresetButtons[i].Color = i == (int)graphics.ShownPreset ? SettingsScreen.Chosen : SettingsScreen.NotChosen;
        float span = GraphicsSettings.MaxScale - GraphicsSettings.MinScale;
        if (ScaleFill != null) ScaleFill.FillAmount = (graphics.ShownScale - GraphicsSettings.MinScale) / span;
        if (ScaleReading != null) ScaleReading.Text = graphics.ShownScale + " %";
    }

    private void Change(Action<GraphicsSettings> change)
    {
        var graphics = Engine.Settings.Graphics;
        // the first choice on this page also fixes the other value as it is shown
        graphics.FillIn(graphics.ShownPreset, graphics.ShownScale);
        change(graphics);
        Engine.SaveSettings();
        PlayClick();
        Refresh();
    }

    private void PlayClick()
    {
        if (Click != null) Node.Require<AudioEmitter>().PlayOnce(Click);
    }
}
