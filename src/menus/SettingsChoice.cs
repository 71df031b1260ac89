using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Menus;

/// <summary>The settings shown as a row of buttons, one lit for the value that is on.</summary>
public enum SettingsChoice
{
    Fullscreen, Mirrors, OnScreenControls, Minimap, CruiseControl, AssistedBraking, LaneAssist, RelaxedClock, Captions,

    /// <summary>The city's traffic: off, light, normal, busy.</summary>
    Traffic,

    /// <summary>Hold or toggle, for the held action named with it.</summary>
    HeldToggle,

    /// <summary>Low, Medium or High, as 0, 1, 2.</summary>
    GraphicsPreset,

    // the replays' page
    GhostBus,
}

/// <summary>One button of a choice: the setting, the value it picks, and for <see cref="SettingsChoice.HeldToggle"/> the action.</summary>
public sealed record ChoiceOption(SettingsChoice Choice, int Value, DriveAction Action = default);

/// <summary>A choice's button on the settings screen, lit when its value is the one on.</summary>
public sealed record ChoiceView(ChoiceOption Option, Picture Back);

/// <summary>Reading and writing the choices, each as a small whole number (0 off, 1 on for a switch).</summary>
public static class SettingsChoices
{
    public static int Get(GameSettings s, ChoiceOption option) => option.Choice switch
    {
        SettingsChoice.Fullscreen => On(s.Fullscreen),
        SettingsChoice.Mirrors => On(s.Mirrors),
        SettingsChoice.OnScreenControls => (int)s.OnScreenControls,
        SettingsChoice.Minimap => (int)s.Minimap,
        SettingsChoice.CruiseControl => On(s.CruiseControl),
        SettingsChoice.AssistedBraking => On(s.AssistedBraking),
        SettingsChoice.LaneAssist => On(s.LaneAssist),
        SettingsChoice.RelaxedClock => On(s.RelaxedClock),
        SettingsChoice.Captions => On(s.Captions),
        SettingsChoice.Traffic => (int)s.Traffic,
        SettingsChoice.GraphicsPreset => (int)s.Graphics.ShownPreset,
        SettingsChoice.GhostBus => On(s.GhostBus),
        _ => On(s.IsToggle(option.Action)),
    };

    public static void Set(GameSettings s, ChoiceOption option)
    {
        bool on = option.Value != 0;
        switch (option.Choice)
        {
            case SettingsChoice.Fullscreen: s.Fullscreen = on; break;
            case SettingsChoice.Mirrors: s.Mirrors = on; break;
            case SettingsChoice.OnScreenControls: s.OnScreenControls = (OnScreenControls)option.Value; break;
            case SettingsChoice.Minimap: s.Minimap = (MinimapView)option.Value; break;
            case SettingsChoice.CruiseControl: s.CruiseControl = on; break;
            case SettingsChoice.AssistedBraking: s.AssistedBraking = on; break;
            case SettingsChoice.LaneAssist: s.LaneAssist = on; break;
            case SettingsChoice.RelaxedClock: s.RelaxedClock = on; break;
            case SettingsChoice.Captions: s.Captions = on; break;
            case SettingsChoice.Traffic: s.Traffic = (TrafficDensity)option.Value; break;
            case SettingsChoice.GraphicsPreset: s.Graphics.Choose((GraphicsPreset)Math.Clamp(option.Value, 0, 2), null); break;
            case SettingsChoice.GhostBus: s.GhostBus = on; break;
            default: s.SetToggle(option.Action, on); break;
        }
    }

    private static int On(bool value) => value ? 1 : 0;
}
