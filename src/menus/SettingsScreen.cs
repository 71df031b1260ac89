using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>A page's tab on the settings screen: lit while its page is shown.</summary>
public sealed record TabView(Picture Back, Label Caption);

/// <summary>
/// The settings panel, a page at a time under a row of tabs: sound levels, the control mode a level
/// starts in, steering sensitivity, the key slots (through <see cref="Keys"/>), and the choices shown
/// as rows of buttons. Every change takes effect at once and is saved. It opens over
/// <see cref="Covered"/>, which it hides meanwhile and brings back on Back.
/// </summary>
public sealed class SettingsScreen : Script
{
    public Node? Covered;
    public List<SliderView> Sliders = new();

    /// <summary>The three control-mode buttons, buttons mode first.</summary>
    public List<Picture> ModeButtons = new();
    public KeyRemap? Keys;

    /// <summary>The statistics answer's buttons, YES first.</summary>
    public List<Picture> ConsentButtons = new();
    public AudioClip? Click;

    /// <summary>The pages, each shown alone, and their tabs in the same order.</summary>
    public List<Node> Pages = new();
    public List<TabView> Tabs = new();
    public List<ChoiceView> Choices = new();

    public static readonly Color TabShown = Color.Rgb(255, 196, 37);
    public static readonly Color TabHidden = Color.Rgb(60, 68, 82);

    private int page;

    public int Page => page;

    public static readonly Color Chosen = Color.Rgb(46, 170, 80);
    public static readonly Color NotChosen = Color.Rgb(90, 100, 115);

    public void Open()
    {
        PlayClick();
        Need(Covered).Hide();
        Node.Show();
        ShowPage(page, click: false);
    }

    public void ShowPage(int index) => ShowPage(index, click: true);

    /// <summary>A choice's button: sets its value, applies it and saves it.</summary>
    public void Choose(ChoiceOption option) => Change(() => SettingsChoices.Set(Engine.Settings, option));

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

    /// <summary>Whether play statistics may be shared; NO deletes what was waiting to be sent.</summary>
    public void ChooseConsent(bool consent)
    {
        Engine.AnswerAnalytics(consent);
        PlayClick();
        Refresh();
    }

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
            view.Reading.Set("{0}%", SettingsSliders.Percent(settings, view.Slider));
        }
        for (int i = 0; i < ModeButtons.Count; i++)
            ModeButtons[i].Color = i == settings.ControlMode ? Chosen : NotChosen;
        foreach (var choice in Choices)
            choice.Back.Color = SettingsChoices.Get(settings, choice.Option) == choice.Option.Value ? Chosen : NotChosen;
        for (int i = 0; i < Tabs.Count; i++)
        {
            Tabs[i].Back.Color = i == page ? TabShown : TabHidden;
            Tabs[i].Caption.Color = i == page ? Color.Rgb(20, 24, 32) : Color.White;
        }
        for (int i = 0; i < ConsentButtons.Count; i++)
            ConsentButtons[i].Color = settings.AnalyticsConsent == (i == 0) ? Chosen : NotChosen;
        Keys?.Refresh();
    }

    private void ShowPage(int index, bool click)
    {
        if (index < 0 || index >= Pages.Count) index = 0;
        if (index != page) Keys?.StopListening();
        page = index;
        for (int i = 0; i < Pages.Count; i++) Pages[i].Active = i == page;
        if (click) PlayClick();
        Refresh();
    }

    /// <summary>After a change a page's own script made: saves it, clicks and shows every value.</summary>
    public void Changed() => Change(static () => { });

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
