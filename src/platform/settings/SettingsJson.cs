using System.Text.Json;

namespace SchoolBus.Platform.Settings;

/// <summary>The settings file's form: one object of named values and a "keys" object of action → key names.</summary>
internal static class SettingsJson
{
    private const string Keys = "keys";
    private const string Traffic = "traffic";

    private static readonly (string Name, Func<GameSettings, float> Get, Action<GameSettings, float> Set)[] Numbers =
    [
        ("masterVolume", s => s.MasterVolume, (s, v) => s.MasterVolume = v),
        ("musicVolume", s => s.MusicVolume, (s, v) => s.MusicVolume = v),
        ("effectsVolume", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v),
        ("steeringSensitivity", s => s.SteeringSensitivity, (s, v) => s.SteeringSensitivity = v),
    ];

    public static byte[] Write(GameSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (name, get, _) in Numbers) json.WriteNumber(name, Math.Round(get(settings), 3));
            json.WriteNumber("controlMode", settings.ControlMode);
            json.WriteBoolean("fullscreen", settings.Fullscreen);
            GraphicsJson.Write(json, settings.Graphics);
            SeatSettingsJson.Write(json, settings);
            ConsentSettingsJson.Write(json, settings);
            ReplaySettingsJson.Write(json, settings);
            json.WriteString("language", settings.Language);
            json.WriteString(Traffic, TrafficDensities.NameOf(settings.Traffic));
            json.WriteStartObject(Keys);
            foreach (var action in KeyBindings.Actions)
            {
                json.WriteStartArray(action.ToString());
                for (int slot = 0; slot < KeyBindings.Slots; slot++)
                {
                    if (settings.Keys.Key(action, slot) is { } key) json.WriteStringValue(key.ToString());
                    else json.WriteNullValue();
                }
                json.WriteEndArray();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Fills <paramref name="settings"/> from the file; returns what had to be left at its default.</summary>
    /// <exception cref="JsonException">The file is not a JSON object.</exception>
    public static List<string> Read(byte[] bytes, GameSettings settings)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("it holds no object");
        var problems = new List<string>();
        foreach (var (name, _, set) in Numbers)
        {
            if (!root.TryGetProperty(name, out var value)) continue;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)) set(settings, number);
            else problems.Add($"{name} is not a number");
        }
        if (root.TryGetProperty("controlMode", out var mode))
        {
            if (mode.ValueKind == JsonValueKind.Number && mode.TryGetInt32(out var m) && m is >= 0 and < GameSettings.ControlModes) settings.ControlMode = m;
            else problems.Add("controlMode is not 0, 1 or 2");
        }
        if (root.TryGetProperty("fullscreen", out var full))
        {
            if (full.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.Fullscreen = full.GetBoolean();
            else problems.Add("fullscreen is not true or false");
        }
        if (root.TryGetProperty(Traffic, out var traffic))
        {
            if (traffic.ValueKind == JsonValueKind.String && TrafficDensities.Named(traffic.GetString()) is { } density) settings.Traffic = density;
            else problems.Add("traffic is not off, light, normal or busy");
        }
        SeatSettingsJson.Read(root, settings, problems);
        ConsentSettingsJson.Read(root, settings, problems);
        ReplaySettingsJson.Read(root, settings, problems);
        if (root.TryGetProperty("language", out var language))
        {
            if (language.ValueKind == JsonValueKind.String && Text.Language.Find(language.GetString()) is { } known) settings.Language = known.Code;
            else problems.Add($"language {language.GetRawText()} is not one of the game's languages");
        }
        if (root.TryGetProperty(Keys, out var keys)) ReadKeys(keys, settings.Keys, problems);
        GraphicsJson.Read(root, settings.Graphics, problems);
        return problems;
    }

    /// <summary>
    /// An action listed in the file gets exactly the keys listed there (an empty slot stays empty); an
    /// action left out keeps its defaults. A key given to two actions goes to the later one, as binding
    /// does. An action whose only keys could not be read gets its defaults back, so it can still be driven.
    /// </summary>
    private static void ReadKeys(JsonElement keys, KeyBindings bindings, List<string> problems)
    {
        if (keys.ValueKind != JsonValueKind.Object)
        {
            problems.Add("keys is not an object");
            return;
        }
        foreach (var action in KeyBindings.Actions)
        {
            if (!keys.TryGetProperty(action.ToString(), out var list)) continue;
            if (list.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"keys.{action} is not a list");
                continue;
            }
            for (int slot = 0; slot < KeyBindings.Slots; slot++) bindings.Clear(action, slot);
            int read = 0, bound = 0, bad = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (read == KeyBindings.Slots) break;
                int slot = read++;
                if (item.ValueKind == JsonValueKind.Null) continue;
                if (KeyNamed(item) is { } key && bindings.Bind(action, slot, key))
                {
                    bound++;
                    continue;
                }
                bad++;
                problems.Add($"keys.{action} has {item.GetRawText()}, which is not a key that can be bound");
            }
            if (bad > 0 && bound == 0) RestoreDefaults(bindings, action);
        }
    }

    private static InputKey? KeyNamed(JsonElement item)
    {
        // names only: Enum.TryParse would also take "7" as the seventh key
        if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } name || !char.IsLetter(name[0])) return null;
        return Enum.TryParse<InputKey>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) ? key : null;
    }

    private static void RestoreDefaults(KeyBindings bindings, DriveAction action)
    {
        var (first, second) = KeyBindings.Defaults(action);
        if (first is { } a) bindings.Bind(action, 0, a);
        if (second is { } b) bindings.Bind(action, 1, b);
    }
}
