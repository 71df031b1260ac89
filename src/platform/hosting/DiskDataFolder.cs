namespace SchoolBus.Platform.Hosting;

/// <summary>
/// The data folder on disk. Names are taken relative to <see cref="Root"/>; a full path must lie inside
/// it. Writes go through a temporary file and a rename, so a crash never leaves half a file.
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    public DiskDataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The user's data folder for the game, e.g. ~/.local/share/schoolbus on Linux.</summary>
    public static string DefaultRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "schoolbus");
    }

    /// <summary>Whether the name is taken; a folder in a file's place counts, and then fails to read.</summary>
    public bool Exists(string path) => Path.Exists(Resolve(path));

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    public void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Resolve(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    public void Delete(string path) => File.Delete(Resolve(path));

    public void Move(string source, string destination) => File.Move(Resolve(source), Resolve(destination), overwrite: true);

    private string Resolve(string path)
    {
        string full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(Root, path));
        string inside = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"'{path}' lies outside the data folder {Root}");
        return full;
    }
}
