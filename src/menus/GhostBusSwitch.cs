using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>The settings screen's switch for the ghost bus, which drives a level's best run beside the player.</summary>
public sealed class GhostBusSwitch : Script
{
    public Label? State;
    public Picture? Face;

    protected internal override void Activated() => Refresh();

    public void Toggle()
    {
        Engine.Settings.GhostBus = !Engine.Settings.GhostBus;
        Engine.SaveSettings();
        Refresh();
    }

    public void Refresh()
    {
        bool on = Engine.Settings.GhostBus;
        Need(State).Text = on ? "GHOST BUS: ON" : "GHOST BUS: OFF";
        Need(Face).Color = on ? SettingsScreen.Chosen : SettingsScreen.NotChosen;
    }
}
