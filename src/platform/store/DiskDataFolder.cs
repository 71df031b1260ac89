using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace SchoolBus.Platform.Store;

/// <summary>
/// The data folder on disk. A write goes to a temporary file of a name no other writer uses, is synced,
/// renamed over the old file, and the folder is synced, so after a crash or a power cut the file is
/// either the old one or the new one; a failed sync fails the write before the rename.
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    /// <summary>Backups kept of each file: older ones are deleted as new ones are made.</summary>
    public const int BackupsKept = 5;

    private const string TempMark = ".tmp-";
    private const string BackupMark = ".corrupt-";
    private static int written;

    private readonly IFileSync sync;

    public DiskDataFolder(string root, IFileSync? sync = null)
    {
        Root = Path.GetFullPath(root);
        this.sync = sync ?? FileSync.Disk;
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// The user's data folder for the game, e.g. ~/.local/share/schoolbus on Linux, from the environment the
    /// game runs in; null when there is no home to put it in.
    /// </summary>
    public static string? DefaultRoot(Func<string, string?> environment)
    {
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "schoolbus");
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) is { Length: > 0 } local ? Path.Combine(local, "schoolbus") : null;
        // without a home of the player's own the game would write under "/"
        if (environment("HOME") is not { Length: > 0 } home || !Path.IsPathRooted(home) || home == "/") return null;
        return Path.Combine(home, ".local", "share", "schoolbus");
    }

    public StoredRead Read(string name, int maxBytes)
    {
        string full = Resolve(name);
        try
        {
            using var handle = OpenRegular(full, out var found);
            if (handle == null) return found;
            var bytes = new byte[Math.Min(RandomAccess.GetLength(handle), maxBytes + 1L)];
            long total = 0;
            // the size can change under us: read until the end, but never past the limit
            while (true)
            {
                if (total == bytes.Length)
                {
                    if (total > maxBytes) return StoredRead.Failed(ReadOutcome.TooLarge, $"it is over {maxBytes} bytes, far too large");
                    Array.Resize(ref bytes, (int)Math.Min(Math.Max(bytes.Length * 2L, 4096), maxBytes + 1L));
                }
                int read = RandomAccess.Read(handle, bytes.AsSpan((int)total), total);
                if (read == 0) break;
                total += read;
            }
            if (total > maxBytes) return StoredRead.Failed(ReadOutcome.TooLarge, $"it is over {maxBytes} bytes, far too large");
            Array.Resize(ref bytes, (int)total);
            return StoredRead.Of(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return StoredRead.Failed(ReadOutcome.Unreadable, ex.Message);
        }
    }

    /// <summary>An open regular file, or null with what was found instead.</summary>
    private static SafeFileHandle? OpenRegular(string full, out StoredRead found)
    {
        found = default;
        if (!UnixFiles.Native)
        {
            if (Directory.Exists(full)) found = StoredRead.Failed(ReadOutcome.NotAFile, "it is a folder");
            else if (!File.Exists(full)) found = StoredRead.Missing;
            else return File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return null;
        }
        var handle = UnixFiles.OpenRead(full, out bool missing, out string? problem);
        if (handle == null)
        {
            found = missing ? StoredRead.Missing : StoredRead.Failed(ReadOutcome.Unreadable, problem!);
            return null;
        }
        if (UnixFiles.KindOf(handle, out _) is { } kind)
        {
            handle.Dispose();
            found = StoredRead.Failed(ReadOutcome.NotAFile, "it is " + kind);
            return null;
        }
        return handle;
    }

    public void Write(string name, ReadOnlySpan<byte> bytes, int maxBytes)
    {
        if (bytes.Length > maxBytes) throw new IOException($"{bytes.Length} bytes is more than the {maxBytes} this file may hold");
        string full = Resolve(name);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = full + TempMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Interlocked.Increment(ref written).ToString(CultureInfo.InvariantCulture);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                sync.File(stream);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        sync.Folder(folder);
        SweepTemporaries(full);
    }

    public void Append(string name, ReadOnlySpan<byte> bytes, int maxBytes)
    {
        string full = Resolve(name);
        if (!UnixFiles.Native)
        {
            if (File.Exists(full) && new FileInfo(full).Length + bytes.Length > maxBytes) File.Move(full, full + ".1", overwrite: true);
            using var managed = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
            managed.Write(bytes);
            return;
        }
        for (int attempt = 0; ; attempt++)
        {
            using var handle = UnixFiles.OpenToAppend(full, out string? problem) ?? throw new IOException($"cannot open {full}: {problem}");
            if (UnixFiles.KindOf(handle, out long size) is { } kind) throw new IOException($"{full} is {kind}, not a file");
            if (attempt == 0 && size > 0 && size + bytes.Length > maxBytes)
            {
                handle.Dispose();
                File.Move(full, full + ".1", overwrite: true);
                continue;
            }
            RandomAccess.Write(handle, bytes, size);
            return;
        }
    }

    public string SetAside(string name)
    {
        string full = Resolve(name);
        string stamp = full + BackupMark + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // after the newest of this second, so a name pruned a moment ago is never given again
        int newest = Directory.GetFileSystemEntries(Path.GetDirectoryName(full)!, Path.GetFileName(stamp) + "*")
            .Select(f => BackupOrder(Path.GetFileName(f)[(Path.GetFileName(full).Length + BackupMark.Length)..]).N)
            .DefaultIfEmpty(0).Max();
        string backup = newest == 0 ? stamp : stamp + "-" + (newest + 1).ToString(CultureInfo.InvariantCulture);
        for (int n = newest + 2; Path.Exists(backup); n++) backup = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        var attributes = File.GetAttributes(full);
        // a link is moved as a link, whatever it points at
        if (attributes.HasFlag(FileAttributes.Directory) && !attributes.HasFlag(FileAttributes.ReparsePoint)) Directory.Move(full, backup);
        else File.Move(full, backup, overwrite: false);
        PruneBackups(full);
        return Path.GetFileName(backup);
    }

    public void Delete(string name) => File.Delete(Resolve(name));

    public IDisposable? TryLock(string name, TimeSpan wait)
    {
        string full = Resolve(name) + ".lock";
        long deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        while (true)
        {
            try
            {
                // the runtime holds an exclusive advisory lock for a file shared with nobody; the system drops it when the holder dies
                return new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(2);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>Keeps the newest backups of a file; folders set aside are never deleted.</summary>
    private static void PruneBackups(string full)
    {
        string folder = Path.GetDirectoryName(full)!, prefix = Path.GetFileName(full) + BackupMark;
        var backups = Directory.GetFiles(folder, prefix + "*").OrderByDescending(f => BackupOrder(Path.GetFileName(f)[prefix.Length..])).ToList();
        foreach (var old in backups.Skip(BackupsKept)) TryDelete(old);
    }

    /// <summary>"20261224-185500-3" sorts after "20261224-185500-2" and "-10" after "-9".</summary>
    private static (string Stamp, int N) BackupOrder(string suffix)
    {
        int dash = suffix.LastIndexOf('-');
        return dash > 8 && int.TryParse(suffix[(dash + 1)..], CultureInfo.InvariantCulture, out int n) ? (suffix[..dash], n) : (suffix, 1);
    }

    /// <summary>Temporary files of writers that died before their rename.</summary>
    private static void SweepTemporaries(string full)
    {
        string folder = Path.GetDirectoryName(full)!, prefix = Path.GetFileName(full) + TempMark;
        foreach (var temp in Directory.GetFiles(folder, prefix + "*"))
        {
            string rest = Path.GetFileName(temp)[prefix.Length..];
            int dash = rest.IndexOf('-');
            if (dash > 0 && int.TryParse(rest[..dash], CultureInfo.InvariantCulture, out int pid) && pid != Environment.ProcessId && !IsRunning(pid))
                TryDelete(temp);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private string Resolve(string path)
    {
        string full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(Root, path));
        string inside = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"'{path}' lies outside the data folder {Root}");
        return full;
    }
}

/// <summary>How a write is made durable; tests put a failing one in.</summary>
public interface IFileSync
{
    void File(FileStream written);
    void Folder(string folder);
}

public sealed class FileSync : IFileSync
{
    public static readonly FileSync Disk = new();

    // the runtime throws on a failed fsync, so the rename that follows never happens
    public void File(FileStream written) => written.Flush(flushToDisk: true);

    public void Folder(string folder) => UnixFiles.SyncFolder(folder);
}
