using System.Text.Json;

namespace SchoolBus.Platform.Settings;

/// <summary>The replays' settings in the settings file; a broken value is left at its default.</summary>
internal static class ReplaySettingsJson
{
    private const string GhostBus = "ghostBus";

    public static void Write(Utf8JsonWriter json, GameSettings settings) => json.WriteBoolean(GhostBus, settings.GhostBus);

    public static void Read(JsonElement root, GameSettings settings, List<string> problems)
    {
        if (!root.TryGetProperty(GhostBus, out var ghost)) return;
        if (ghost.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.GhostBus = ghost.GetBoolean();
        else problems.Add(GhostBus + " is not true or false");
    }
}
