using System.Reflection;
using System.Text.Json;

namespace SchoolBus.Platform.HouseAd;

/// <summary>
/// The promoted-games list as data: <c>{ "icons": [ "https://host/path/&lt;package id&gt;.png", ... ] }</c>.
/// The game ships a default list; a file of the same form in the data folder replaces it.
/// </summary>
public static class PromotedGamesFile
{
    public const string FileName = "promoted-games.json";
    private const string ShippedResource = "SchoolBus.promoted-games.json";
    private const int MaxFileBytes = 1 << 20;

    private static readonly Lazy<IReadOnlyList<string>> Shipped = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException("the shipped promoted-games list is missing from the build");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Parse(buffer.ToArray());
    });

    /// <summary>The list shipped with the game.</summary>
    public static IReadOnlyList<string> Default => Shipped.Value;

    /// <summary>The data folder's list if there is a usable one; otherwise, with a log line saying why, the default.</summary>
    public static IReadOnlyList<string> Load(IDataFolder files, ILog log)
    {
        string path = files.Root + "/" + FileName;
        var read = files.Read(FileName, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing) return Default;
        try
        {
            return read.IsRead ? Parse(read.Bytes) : throw new InvalidDataException(read.Problem);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            log.Warn($"promoted-games file {path} is not usable ({ex.Message}); using the shipped list");
            return Default;
        }
    }

    /// <summary>Reads the list; anything but an object with an "icons" array of texts is invalid.</summary>
    public static IReadOnlyList<string> Parse(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("icons", out var icons)
            || icons.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("it needs an object with an \"icons\" array");
        var entries = new List<string>();
        foreach (var icon in icons.EnumerateArray())
        {
            if (icon.ValueKind != JsonValueKind.String) throw new InvalidDataException("every icon entry must be a text");
            entries.Add(icon.GetString()!);
        }
        return entries;
    }
}
