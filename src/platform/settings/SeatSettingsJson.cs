using System.Text.Json;

namespace SchoolBus.Platform.Settings;

/// <summary>The driver's-seat settings in the settings file: each value read on its own, a broken one left at its default.</summary>
internal static class SeatSettingsJson
{
    private const string Toggles = "toggles";

    private static readonly (string Name, Func<GameSettings, bool> Get, Action<GameSettings, bool> Set)[] Switches =
    [
        ("mirrors", s => s.Mirrors, (s, v) => s.Mirrors = v),
        ("cruiseControl", s => s.CruiseControl, (s, v) => s.CruiseControl = v),
        ("assistedBraking", s => s.AssistedBraking, (s, v) => s.AssistedBraking = v),
        ("laneAssist", s => s.LaneAssist, (s, v) => s.LaneAssist = v),
        ("relaxedClock", s => s.RelaxedClock, (s, v) => s.RelaxedClock = v),
        ("captions", s => s.Captions, (s, v) => s.Captions = v),
    ];

    private static readonly (string Name, float Min, float Max, Func<GameSettings, float> Get, Action<GameSettings, float> Set)[] Numbers =
    [
        ("gameSpeed", GameSettings.MinGameSpeed, GameSettings.MaxGameSpeed, s => s.GameSpeed, (s, v) => s.GameSpeed = v),
        ("uiScale", GameSettings.MinUiScale, GameSettings.MaxUiScale, s => s.UiScale, (s, v) => s.UiScale = v),
    ];

    public static void Write(Utf8JsonWriter json, GameSettings settings)
    {
        json.WriteString("onScreenControls", Name(settings.OnScreenControls));
        json.WriteString("minimap", Name(settings.Minimap));
        foreach (var (name, get, _) in Switches) json.WriteBoolean(name, get(settings));
        foreach (var (name, _, _, get, _) in Numbers) json.WriteNumber(name, Math.Round(get(settings), 3));
        json.WriteStartArray(Toggles);
        foreach (var action in GameSettings.HeldActions)
            if (settings.IsToggle(action)) json.WriteStringValue(action.ToString());
        json.WriteEndArray();
    }

    public static void Read(JsonElement root, GameSettings settings, List<string> problems)
    {
        if (ReadChoice<OnScreenControls>(root, "onScreenControls", problems) is { } onScreen) settings.OnScreenControls = onScreen;
        if (ReadChoice<MinimapView>(root, "minimap", problems) is { } minimap) settings.Minimap = minimap;
        foreach (var (name, _, set) in Switches)
        {
            if (!root.TryGetProperty(name, out var value)) continue;
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) set(settings, value.GetBoolean());
            else problems.Add($"{name} is not true or false");
        }
        foreach (var (name, min, max, _, set) in Numbers)
        {
            if (!root.TryGetProperty(name, out var value)) continue;
            // a value out of its range is a broken value, not one to pull to the nearest end
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && number >= min && number <= max) set(settings, number);
            else problems.Add($"{name} is not a number from {min} to {max}");
        }
        if (root.TryGetProperty(Toggles, out var toggles)) ReadToggles(toggles, settings, problems);
    }

    private static void ReadToggles(JsonElement list, GameSettings settings, List<string> problems)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{Toggles} is not a list");
            return;
        }
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && Enum.TryParse<DriveAction>(item.GetString(), ignoreCase: false, out var action)
                && Enum.IsDefined(action) && GameSettings.IsHeldAction(action) && char.IsLetter(item.GetString()![0]))
                settings.SetToggle(action, true);
            else problems.Add($"{Toggles} has {item.GetRawText()}, which is not an action that is held");
        }
    }

    private static T? ReadChoice<T>(JsonElement root, string name, List<string> problems) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var value)) return null;
        foreach (var choice in Enum.GetValues<T>())
            if (value.ValueKind == JsonValueKind.String && value.GetString() == Name(choice)) return choice;
        problems.Add($"{name} is not one of {string.Join(", ", Enum.GetValues<T>().Select(c => Name(c)))}");
        return null;
    }

    /// <summary>How a choice is written in the file: its name with a small first letter.</summary>
    private static string Name<T>(T choice) where T : struct, Enum
    {
        var name = choice.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
