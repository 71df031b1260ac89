using System.Globalization;
using System.Text.Json;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Stands in for the analytics package: one JSON object per event, one per line, appended to a file.
/// A file that cannot be written is logged once; the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics(string file, ILog log, Func<DateTimeOffset>? clock = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> now = clock ?? (() => DateTimeOffset.UtcNow);
    private bool failed;

    public string File { get; } = file;

    public void LevelEvent(string name, string value)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = now().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["name"] = name,
            ["value"] = value,
            ["event"] = new AnalyticsEvent(name, value).Reported,
        }, PlatformJson.Default.DictionaryStringString);
        try
        {
            System.IO.File.AppendAllText(File, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failed) log.Error($"could not write analytics to {File}: {ex.Message}");
            failed = true;
        }
    }
}
