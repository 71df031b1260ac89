using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The settings panel: sound levels, the control mode a level starts in, steering sensitivity, and
/// the key slots (through <see cref="Keys"/>). Every change takes effect at once and is saved. It
/// opens over <see cref="Covered"/>, which it hides meanwhile and brings back on Back.
/// </summary>
public sealed class SettingsScreen : Script
{
    public Node? Covered;
    public List<SliderView> Sliders = new();

    /// <summary>The three control-mode buttons, buttons mode first.</summary>
    public List<Picture> ModeButtons = new();
    public KeyRemap? Keys;
    public AudioClip? Click;

    public static readonly Color Chosen = Color.Rgb(46, 170, 80);
    public static readonly Color NotChosen = Color.Rgb(90, 100, 115);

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

    public void Lower(SettingsSlider slider) => Change(() => SettingsSliders.StepBy(Engine.Settings, slider, -1));

    public void Raise(SettingsSlider slider) => Change(() => SettingsSliders.StepBy(Engine.Settings, slider, 1));

    /// <summary>A press on the bar sets the value where the pointer is; a press from elsewhere (a key on a focused bar) leaves it.</summary>
    public void PickOnBar(SettingsSlider slider)
    {
        var box = UiLayout.BoxOf(ViewOf(slider).Track);
        var pointer = Engine.Input.Pointer;
        if (!box.Contains(pointer)) return;
        Change(() => SettingsSliders.SetAt(Engine.Settings, slider, (pointer.X - box.X) / box.Width));
    }

    /// <summary>The mode levels start in; in a level, the driving controls switch to it now.</summary>
    public void ChooseControlMode(int mode) => Change(() =>
    {
        Engine.Settings.ControlMode = mode;
        FindScript<StartingControlMode>()?.Apply();
    });

    public void ResetToDefaults() => Change(() =>
    {
        Keys?.StopListening();
        Engine.Settings.ResetToDefaults();
        FindScript<StartingControlMode>()?.Apply();
    });

    /// <summary>Shows every value as the settings hold it.</summary>
    public void Refresh()
    {
        var settings = Engine.Settings;
        foreach (var view in Sliders)
        {
            view.Fill.FillAmount = SettingsSliders.Fraction(settings, view.Slider);
            view.Reading.Text = SettingsSliders.Reading(settings, view.Slider);
        }
        for (int i = 0; i < ModeButtons.Count; i++)
            ModeButtons[i].Color = i == settings.ControlMode ? Chosen : NotChosen;
        Keys?.Refresh();
    }

    private void Change(Action change)
    {
        change();
        Engine.SaveSettings();
        PlayClick();
        Refresh();
    }

    private SliderView ViewOf(SettingsSlider slider) =>
        Sliders.Find(v => v.Slider == slider) ?? throw new SceneReferenceException($"{Node.Path}: no {slider} bar");

    private void PlayClick()
    {
        if (Click != null) Node.Require<AudioEmitter>().PlayOnce(Click);
    }
}
