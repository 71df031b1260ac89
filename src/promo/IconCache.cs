using SchoolBus.Platform;

namespace SchoolBus.Promo;

/// <summary>
/// Icon pictures kept in the data folder as "&lt;package id&gt;.png", so a game's picture is fetched once
/// per device. Only ids that are plain file names are cached; a failed read is a miss and a failed write
/// loses nothing but the copy.
/// </summary>
public sealed class IconCache(IDataFolder files, ILog log)
{
    private const int PicturesKept = 16;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineServices, IconCache> PerRun = new();

    /// <summary>Pictures decoded this run by id, with the fingerprint of the bytes they came from.</summary>
    private readonly Dictionary<string, (long Fingerprint, DecodedPicture Picture)> decoded = new(StringComparer.Ordinal);
    private readonly Queue<string> decodedOrder = new();

    /// <summary>The cache of this run's data folder, so a picture decoded once is not decoded again at the next switch.</summary>
    public static IconCache For(EngineServices services) => PerRun.GetValue(services, s => new IconCache(s.Files, s.Log));

    /// <summary>Icons are small: a download or a cached file past this is not one.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Neither side of a shown icon is larger; a larger picture is scaled down as it is decoded.</summary>
    public const int MaxSide = 512;

    /// <summary>Letters, digits and "_" in parts joined by single dots: never a separator, "..", or empty.</summary>
    public static bool CanCache(string id)
    {
        if (id.Length == 0 || id.Length > 200) return false;
        foreach (var part in id.Split('.'))
        {
            if (part.Length == 0) return false;
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    public string PathOf(string id) => files.Root + "/" + id + ".png";

    /// <summary>The cached bytes, or null when there are none or they cannot be read.</summary>
    public byte[]? TryRead(string id)
    {
        if (!CanCache(id)) return null;
        string path = PathOf(id);
        var read = files.Read(path, MaxBytes);
        if (read.IsRead) return read.Bytes;
        if (read.Outcome == ReadOutcome.Missing) return null;
        log.Warn($"icon cache {path} cannot be used ({read.Problem}); fetching it again");
        if (read.Outcome == ReadOutcome.TooLarge) TryDelete(path);
        return null;
    }

    /// <summary>Replaces the cache file in one step, so no half-written picture is ever read.</summary>
    public bool TryWrite(string id, byte[] bytes)
    {
        if (!CanCache(id)) return false;
        try
        {
            files.Write(PathOf(id), bytes, MaxBytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The picture decoded earlier this run from these very bytes, if any.</summary>
    public DecodedPicture? Decoded(string id, byte[] bytes) =>
        decoded.TryGetValue(id, out var kept) && kept.Fingerprint == Fingerprint(bytes) ? kept.Picture : null;

    /// <summary>Keeps a decoded picture for the next load of the same bytes; the oldest of many is let go.</summary>
    public void Remember(string id, byte[] bytes, DecodedPicture picture)
    {
        if (!decoded.ContainsKey(id)) decodedOrder.Enqueue(id);
        decoded[id] = (Fingerprint(bytes), picture);
        while (decodedOrder.Count > PicturesKept) decoded.Remove(decodedOrder.Dequeue());
    }

    private static long Fingerprint(byte[] bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        return ((long)bytes.Length << 32) ^ (uint)hash.ToHashCode();
    }

    /// <summary>Drops a cached copy that turned out to be no picture.</summary>
    public void Forget(string id)
    {
        decoded.Remove(id);
        if (!CanCache(id)) return;
        log.Warn($"icon cache {PathOf(id)} holds no picture; fetching it again");
        TryDelete(PathOf(id));
    }

    private void TryDelete(string path)
    {
        try { files.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
