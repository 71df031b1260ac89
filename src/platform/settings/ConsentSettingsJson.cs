using System.Text.Json;

namespace SchoolBus.Platform.Settings;

/// <summary>The statistics settings in the settings file: the player's answer and the collector's address, each read on its own.</summary>
internal static class ConsentSettingsJson
{
    private const string Consent = "analyticsConsent", Endpoint = "analyticsEndpoint";

    public static void Write(Utf8JsonWriter json, GameSettings settings)
    {
        // absent until the player answers, so the question is asked
        if (settings.AnalyticsConsent is { } consent) json.WriteBoolean(Consent, consent);
        if (settings.AnalyticsEndpoint != "") json.WriteString(Endpoint, settings.AnalyticsEndpoint);
    }

    public static void Read(JsonElement root, GameSettings settings, List<string> problems)
    {
        if (root.TryGetProperty(Consent, out var consent))
        {
            if (consent.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.AnalyticsConsent = consent.GetBoolean();
            else if (consent.ValueKind != JsonValueKind.Null) problems.Add(Consent + " is not true or false, so the question is asked again");
        }
        if (root.TryGetProperty(Endpoint, out var endpoint))
        {
            if (endpoint.ValueKind == JsonValueKind.String && GameSettings.IsEndpoint(endpoint.GetString())) settings.AnalyticsEndpoint = endpoint.GetString()!;
            else problems.Add(Endpoint + " is not an http or https address");
        }
    }
}
