using System.Globalization;
using System.Text.Json;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Stands in for the analytics package: one JSON object per event, one per line, appended to a file in
/// the data folder. Past <see cref="MaxBytes"/> the file starts afresh and the one before is kept as
/// "analytics.jsonl.1". A file that cannot be written is logged once; the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics(IDataFolder files, ILog log, Func<DateTimeOffset>? clock = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const int MaxBytes = 256 << 10;

    private readonly Func<DateTimeOffset> now = clock ?? (() => DateTimeOffset.UtcNow);
    private bool failed;

    public string File { get; } = Path.Combine(files.Root, FileName);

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
            files.Append(FileName, System.Text.Encoding.UTF8.GetBytes(line + "\n"), MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failed) log.Error($"could not write analytics to {File}: {ex.Message}");
            failed = true;
        }
    }
}
