using System.Text;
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

    /// <summary>The links as this engine's data folder and environment set them.</summary>
    public static StoreLinks For(Engine engine) =>
        Load(engine.Services.Files, engine.Log, engine.Services.Environment);

    /// <summary>
    /// Reads the settings. A file that cannot be read or is not a JSON object of texts is logged and its
    /// values are skipped; links that are not web links are kept here and refused when opened.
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
        if (!files.Exists(path)) return Defaults;
        try
        {
            var bytes = files.ReadAllBytes(path);
            if (bytes.Length > MaxFileBytes) throw new JsonException($"the file is {bytes.Length} bytes, far too large");
            using var json = JsonDocument.Parse(Encoding.UTF8.GetString(bytes));
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold one object");
            var links = Defaults;
            foreach (var (key, _, set) in Settings)
            {
                if (!json.RootElement.TryGetProperty(key, out var value)) continue;
                if (value.ValueKind != JsonValueKind.String)
                    throw new JsonException($"'{key}' is not a text");
                links = set(links, value.GetString()!);
            }
            return links;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"store links in '{path}' are unreadable ({ex.Message}); using the built-in links");
            return Defaults;
        }
    }
}
