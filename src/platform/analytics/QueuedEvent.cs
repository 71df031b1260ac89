using System.Globalization;
using System.Text.Json;

namespace SchoolBus.Platform.Analytics;

/// <summary>One analytics event waiting to leave the machine: when it happened, its name and value, and the level then stored.</summary>
public sealed record QueuedEvent(DateTimeOffset Time, string Name, string Value, int Level)
{
    /// <summary>One line of the queue file, without its line break.</summary>
    public byte[] ToLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", Time.ToUnixTimeMilliseconds());
            json.WriteString("name", Name);
            json.WriteString("value", Value);
            json.WriteNumber("level", Level);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The event a queue line holds, or null for a line that is not one.</summary>
    public static QueuedEvent? FromLine(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.Number || !time.TryGetInt64(out long ms)
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("level", out var level) || level.ValueKind != JsonValueKind.Number || !level.TryGetInt32(out int number)
                || ms < 0 || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
                return null;
            return new QueuedEvent(DateTimeOffset.FromUnixTimeMilliseconds(ms), name.GetString()!, value.GetString()!, number);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The name the analytics package reports: "level_started_" + name + "_" + value.</summary>
    public string Reported => new AnalyticsEvent(Name, Value).Reported;

    public override string ToString() => $"{Name}={Value} (level {Level.ToString(CultureInfo.InvariantCulture)})";
}
