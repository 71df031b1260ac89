namespace SchoolBus.Platform.Hosting;

/// <summary>
/// A file the command line asks the game to write (a dump, a screenshot, a report). It is checked before the
/// run, and written whole beside itself then renamed into place, but only over a regular file: a folder, a
/// device or a pipe at that path is never replaced.
/// </summary>
public static class OutputFile
{
    /// <summary>Why the path cannot take the file, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0) return "needs a file name, not an empty one";
        if (path.Any(char.IsControl)) return "a file name with control characters is refused";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name ({ex.Message})";
        }
        if (full.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full)) return $"'{path}' is a folder, not a file";
        return UnixFiles.KindAt(full) is { } kind ? $"'{path}' is {kind}; it is never replaced" : null;
    }

    /// <summary>Writes the file through <paramref name="write"/>, giving it a temporary name of its own to write to.</summary>
    /// <exception cref="IOException">The path cannot take the file, or the write failed; nothing at the path changed.</exception>
    public static void Write(string path, Action<string> write)
    {
        if (Problem(path) is { } problem) throw new IOException(problem);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = Path.Combine(Path.GetDirectoryName(full)!,
            "." + Path.GetFileNameWithoutExtension(full) + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(full));
        try
        {
            write(temp);
            if (!File.Exists(temp)) throw new IOException("nothing was written");
            // looked at again: something may have taken the name during the run
            if (Problem(path) is { } late) throw new IOException(late);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
