using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Menus;

/// <summary>The settings panel's traffic row: off, light, normal or busy, saved at once and heard as a click.</summary>
public sealed class TrafficChoice : Script
{
    /// <summary>The four buttons, off first.</summary>
    public List<Picture> Buttons = new();
    public AudioClip? Click;

    public void Choose(int density)
    {
        Engine.Settings.Traffic = (TrafficDensity)density;
        Engine.SaveSettings();
        if (Click != null) Node.Require<AudioEmitter>().PlayOnce(Click);
    }

    // shows the choice as the settings hold it, whatever changed them (a reset to the defaults included)
    protected internal override void Frame()
    {
        int chosen = (int)Engine.Settings.Traffic;
        for (int i = 0; i < Buttons.Count; i++)
            Buttons[i].Color = i == chosen ? SettingsScreen.Chosen : SettingsScreen.NotChosen;
    }
}
