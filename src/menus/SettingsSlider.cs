using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Menus;

/// <summary>The settings shown as a bar with − and + buttons.</summary>
public enum SettingsSlider
{
    Master, Music, Effects, Steering, GameSpeed, UiScale, RenderScale,
}

/// <summary>One bar on the settings screen: its track (pressed to set a value), its fill and its reading.</summary>
public sealed record SliderView(SettingsSlider Slider, Node Track, Picture Fill, Label Reading);

/// <summary>Reading, writing and stepping the settings' bars, each over its own range.</summary>
public static class SettingsSliders
{
    public const float Step = 0.1f;

    /// <summary>A press along a bar lands on a multiple of this, so values stay round.</summary>
    public const float Snap = 0.05f;

    public static (float Min, float Max) Range(SettingsSlider slider) => slider switch
    {
        SettingsSlider.Steering => (GameSettings.MinSensitivity, GameSettings.MaxSensitivity),
        SettingsSlider.GameSpeed => (GameSettings.MinGameSpeed, GameSettings.MaxGameSpeed),
        SettingsSlider.UiScale => (GameSettings.MinUiScale, GameSettings.MaxUiScale),
        SettingsSlider.RenderScale => (GraphicsSettings.MinScale / 100f, GraphicsSettings.MaxScale / 100f),
        _ => (0f, 1f),
    };

    public static float Get(GameSettings settings, SettingsSlider slider) => slider switch
    {
        SettingsSlider.Master => settings.MasterVolume,
        SettingsSlider.Music => settings.MusicVolume,
        SettingsSlider.Effects => settings.EffectsVolume,
        SettingsSlider.GameSpeed => settings.GameSpeed,
        SettingsSlider.UiScale => settings.UiScale,
        SettingsSlider.RenderScale => settings.Graphics.ShownScale / 100f,
        _ => settings.SteeringSensitivity,
    };

    /// <summary>Sets the value rounded to the snap; the settings hold it inside its range.</summary>
    public static void Set(GameSettings settings, SettingsSlider slider, float value)
    {
        float v = MathF.Round(value / Snap) * Snap;
        switch (slider)
        {
            case SettingsSlider.Master: settings.MasterVolume = v; break;
            case SettingsSlider.Music: settings.MusicVolume = v; break;
            case SettingsSlider.Effects: settings.EffectsVolume = v; break;
            case SettingsSlider.GameSpeed: settings.GameSpeed = v; break;
            case SettingsSlider.UiScale: settings.UiScale = v; break;
            case SettingsSlider.RenderScale: settings.Graphics.Choose(null, (int)MathF.Round(v * 100)); break;
            default: settings.SteeringSensitivity = v; break;
        }
    }

    public static void StepBy(GameSettings settings, SettingsSlider slider, int steps) =>
        Set(settings, slider, Get(settings, slider) + steps * Step);

    /// <summary>Sets the value from a point along the bar, 0 its left end and 1 its right.</summary>
    public static void SetAt(GameSettings settings, SettingsSlider slider, float along)
    {
        var (min, max) = Range(slider);
        Set(settings, slider, min + Math.Clamp(along, 0, 1) * (max - min));
    }

    /// <summary>How full the bar is drawn, 0 to 1.</summary>
    public static float Fraction(GameSettings settings, SettingsSlider slider)
    {
        var (min, max) = Range(slider);
        return (Get(settings, slider) - min) / (max - min);
    }

    public static string Reading(GameSettings settings, SettingsSlider slider) =>
        Percent(settings, slider).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public static int Percent(GameSettings settings, SettingsSlider slider) => (int)MathF.Round(Get(settings, slider) * 100);
}
