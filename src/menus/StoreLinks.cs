using System.Text.Json;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// The store pages the menus open; the older menu has links of its own. Each link is a setting: the
/// defaults below, overridden by "store-links.json" in the data folder, overridden in turn by an
/// environment variable, so a build can point at another listing without being rebuilt.
/// </summary>
public sealed record StoreLinks(string Rate, string MoreGames, string OlderMoreApps, string OlderRate)
{
    public const string FileName = "store-links.json";
    private const int MaxFileBytes = 64 << 10;

    public static readonly StoreLinks Defaults = new(
        Rate: "https://play.google.com/store/apps/details?id=com.citybus.schooldrive",
        MoreGames: "https://play.google.com/store/apps/dev?id=6203558790142786401",
        OlderMoreApps: "https://play.google.com/store/apps/developer?id=City+Bus+Games",
        OlderRate: "https://play.google.com/store/apps/details?id=com.citybus.schooldrive.classic");

    /// <summary>Each setting's key in the file and its environment variable.</summary>
    private static readonly (string Key, string Variable, Func<StoreLinks, string, StoreLinks> Set)[] Settings =
    {
        ("rate", "SCHOOLBUS_RATE_LINK", (l, v) => l with { Rate = v }),
        ("moreGames", "SCHOOLBUS_MORE_GAMES_LINK", (l, v) => l with { MoreGames = v }),
        ("olderMoreApps", "SCHOOLBUS_OLDER_MORE_APPS_LINK", (l, v) => l with { OlderMoreApps = v }),
        ("olderRate", "SCHOOLBUS_OLDER_RATE_LINK", (l, v) => l with { OlderRate = v }),
    };

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineServices, StoreLinks> PerStart = new();

    /// <summary>The links as this run's data folder and its environment set them, read and judged once a run.</summary>
    public static StoreLinks For(Engine engine) =>
        PerStart.GetValue(engine.Services, services => Load(services.Files, services.Log, services.Environment));

    /// <summary>
    /// Reads the settings. A file that cannot be read or is not a JSON object is logged and the built-in
    /// links are used; a key that is not a text falls back alone. Links that are not web links are kept
    /// here and refused when opened.
    /// </summary>
    public static StoreLinks Load(IDataFolder files, ILog log, Func<string, string?> environment)
    {
        var links = FromFile(files, log);
        foreach (var (_, variable, set) in Settings)
            if (environment(variable) is { Length: > 0 } value) links = set(links, value);
        return links;
    }

    private static StoreLinks FromFile(IDataFolder files, ILog log)
    {
        string path = Path.Combine(files.Root, FileName);
        var read = files.Read(FileName, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing) return Defaults;
        try
        {
            if (!read.IsRead) throw new JsonException(read.Problem);
            using var json = JsonDocument.Parse(read.Bytes);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold one object");
            var links = Defaults;
            var wrong = new List<string>();
            foreach (var (key, _, set) in Settings)
            {
                if (!json.RootElement.TryGetProperty(key, out var value)) continue;
                if (value.ValueKind == JsonValueKind.String) links = set(links, value.GetString()!);
                else wrong.Add($"'{key}' is not a text");
            }
            if (wrong.Count > 0) log.Warn($"store links in '{path}': {string.Join("; ", wrong)}; those use the built-in links");
            return links;
        }
        catch (JsonException ex)
        {
            log.Warn($"store links in '{path}' are unreadable ({ex.Message}); using the built-in links");
            return Defaults;
        }
    }
}
