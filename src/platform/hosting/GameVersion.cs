using System.Reflection;

namespace SchoolBus.Platform.Hosting;

/// <summary>The build's version, as the build stamped it: the release number and, from git, the commit.</summary>
public static class GameVersion
{
    /// <summary>For example "1.0.0+3f2a9c1", or "1.0.0" when the build knew no commit.</summary>
    public static string Text { get; } = Shorten(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    /// <summary>The commit after a '+' is kept to its first seven digits, as git shows it.</summary>
    public static string Shorten(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0 || informational.Length - plus - 1 <= 7) return informational;
        return informational[..(plus + 8)];
    }
}
