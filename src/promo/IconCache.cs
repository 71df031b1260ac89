using SchoolBus.Platform;

namespace SchoolBus.Promo;

/// <summary>
/// Icon pictures kept in the data folder as "&lt;package id&gt;.png", so a game's picture is fetched once
/// per device. Only ids that are plain file names are cached; a failed read is a miss and a failed write
/// loses nothing but the copy.
/// </summary>
public sealed class IconCache(IDataFolder files, ILog log)
{
    /// <summary>Icons are small; a cached file past this is not one.</summary>
    public const int MaxBytes = 4 << 20;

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
        try
        {
            if (!files.Exists(path)) return null;
            var bytes = files.ReadAllBytes(path);
            if (bytes.Length <= MaxBytes) return bytes;
            log.Warn($"icon cache {path} is {bytes.Length} bytes, too large for an icon; fetching it again");
            TryDelete(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"icon cache {path} cannot be read ({ex.Message}); fetching it again");
            return null;
        }
    }

    /// <summary>Writes a temporary file and renames it over the cache file, so no half-written picture is ever read.</summary>
    public bool TryWrite(string id, byte[] bytes)
    {
        if (!CanCache(id)) return false;
        string path = PathOf(id), temp = path + ".part";
        try
        {
            files.WriteAllBytes(temp, bytes);
            files.Move(temp, path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Drops a cached copy that turned out to be no picture.</summary>
    public void Forget(string id)
    {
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
