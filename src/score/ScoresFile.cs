using System.Globalization;
using System.Text.Json;
using SchoolBus.Platform;

namespace SchoolBus.Score;

/// <summary>A level's best score and the stars it earned.</summary>
public readonly record struct LevelBest(int Best, int Stars);

/// <summary>
/// Each level's best score and stars, as <c>scores.json</c> in the data folder, apart from the saved
/// progress: <c>{ "levels": { "1": { "best": 820, "stars": 3 } } }</c>. A damaged file is set aside with
/// one line in the log and read as empty; an unreadable one is left alone and not written over this run.
/// </summary>
public sealed class ScoresFile
{
    public const string FileName = "scores.json";
    public const int MaxBytes = 64 * 1024;

    private readonly IDataFolder files;
    private readonly ILog log;
    private readonly Dictionary<int, LevelBest> levels;
    private readonly bool writable;

    private ScoresFile(IDataFolder files, ILog log, Dictionary<int, LevelBest> levels, bool writable)
    {
        this.files = files;
        this.log = log;
        this.levels = levels;
        this.writable = writable;
    }

    public static ScoresFile Load(IDataFolder files, ILog log)
    {
        var read = files.Read(FileName, MaxBytes);
        if (read.Outcome == ReadOutcome.Missing) return new(files, log, new(), true);
        if (read.Outcome == ReadOutcome.Unreadable)
        {
            log.Error($"scores file {PathIn(files)} cannot be read ({read.Problem}); it is left as it is and no best score is kept this run");
            return new(files, log, new(), false);
        }
        try
        {
            if (!read.IsRead) throw new InvalidDataException(read.Problem);
            return new(files, log, Parse(read.Bytes), true);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            log.Error($"scores file {PathIn(files)} is damaged ({ex.Message}); {files.SetAsideSaying(FileName)}, starting with no best scores");
            return new(files, log, new(), true);
        }
    }

    public LevelBest? Of(int level) => levels.TryGetValue(level, out var best) ? best : null;

    /// <summary>
    /// Takes a won level's score: kept, and saved, when it beats the best (or is the first); the stars kept
    /// are the most the level has earned. Says whether it is a new best.
    /// </summary>
    public bool Record(int level, int score, int stars)
    {
        var old = Of(level);
        bool newBest = old == null || score > old.Value.Best;
        int keptStars = Math.Max(stars, old?.Stars ?? 0);
        if (!newBest && keptStars == old!.Value.Stars) return false;
        levels[level] = new LevelBest(newBest ? score : old!.Value.Best, keptStars);
        Save();
        return newBest;
    }

    private void Save()
    {
        if (!writable) return;
        try
        {
            files.Write(FileName, Write(levels), MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not save the scores to {PathIn(files)}: {ex.Message}");
        }
    }

    private static Dictionary<int, LevelBest> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var result = new Dictionary<int, LevelBest>();
        if (!doc.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it has no \"levels\" object");
        foreach (var entry in list.EnumerateObject())
        {
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                throw new InvalidDataException($"\"{entry.Name}\" is not a level number");
            int best = entry.Value.GetProperty("best").GetInt32();
            int stars = entry.Value.GetProperty("stars").GetInt32();
            if (stars is < 0 or > 3) throw new InvalidDataException($"level {level} has {stars} stars");
            result[level] = new LevelBest(best, stars);
        }
        return result;
    }

    private static byte[] Write(Dictionary<int, LevelBest> levels)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("levels");
            var keys = new List<int>(levels.Keys);
            keys.Sort();
            foreach (int level in keys)
            {
                json.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                json.WriteNumber("best", levels[level].Best);
                json.WriteNumber("stars", levels[level].Stars);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static string PathIn(IDataFolder files) => Path.Combine(files.Root, FileName);
}
