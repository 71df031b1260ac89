using System.Text.Json;

namespace SchoolBus.Platform.Settings;

/// <summary>The graphics values in the settings file: "graphicsPreset" by name and "renderScale" in per cent.</summary>
internal static class GraphicsJson
{
    private const string PresetKey = "graphicsPreset", ScaleKey = "renderScale";

    public static void Write(Utf8JsonWriter json, GraphicsSettings graphics)
    {
        if (graphics.Preset is { } preset) json.WriteString(PresetKey, preset.ToString());
        if (graphics.RenderScale is { } scale) json.WriteNumber(ScaleKey, scale);
    }

    /// <summary>A value that cannot be used stays unset, so the window measures the machine again and picks it.</summary>
    public static void Read(JsonElement root, GraphicsSettings graphics, List<string> problems)
    {
        if (root.TryGetProperty(PresetKey, out var preset))
        {
            if (preset.ValueKind == JsonValueKind.String && preset.GetString() is { Length: > 0 } name && char.IsLetter(name[0])
                && Enum.TryParse<GraphicsPreset>(name, ignoreCase: false, out var p) && Enum.IsDefined(p))
                graphics.Preset = p;
            else problems.Add($"{PresetKey} is not Low, Medium or High (the measured default is used)");
        }
        if (root.TryGetProperty(ScaleKey, out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number && scale.TryGetInt32(out var s) && s is >= GraphicsSettings.MinScale and <= GraphicsSettings.MaxScale)
                graphics.RenderScale = s;
            else problems.Add($"{ScaleKey} is not a whole number from {GraphicsSettings.MinScale} to {GraphicsSettings.MaxScale} (the measured default is used)");
        }
    }
}
