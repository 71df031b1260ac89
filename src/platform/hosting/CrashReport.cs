using System.Globalization;
using System.Text;

namespace SchoolBus.Platform.Hosting;

/// <summary>Thrown on the first frame when the command line asks for a crash, to try the crash report.</summary>
public sealed class ForcedCrashException() : Exception("a crash asked for with " + CommandLine.ForceCrashOption);

/// <summary>
/// What an error nobody caught leaves behind: <c>crash-&lt;time&gt;.txt</c> in the data folder with the
/// version, the error and its stack, and the last log lines. It stays on the machine.
/// </summary>
public static class CrashReport
{
    public const int Exit = 3;

    /// <summary>Writes the report and gives its path, or null when even that failed.</summary>
    public static string? Write(string folder, Exception error, IReadOnlyList<string> lastLines, DateTime whenUtc)
    {
        var text = new StringBuilder();
        text.AppendLine("School Bus Driver stopped on an error.");
        text.AppendLine("version " + GameVersion.Text);
        text.AppendLine("time " + whenUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        text.AppendLine("system " + Environment.OSVersion.VersionString + ", .NET " + Environment.Version);
        text.AppendLine();
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine("last log lines:");
        foreach (var line in lastLines) text.AppendLine(line);
        string stem = "crash-" + whenUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 1; n < 100; n++)
            {
                string path = Path.Combine(folder, (n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture)) + ".txt");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // two crashes in one second: the next name
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>What the player is told.</summary>
    public static string Message(Exception error, string? path) =>
        "School Bus Driver stopped on an error it did not expect (" + error.GetType().Name + ": " + error.Message + "). "
        + (path != null ? "A report is in " + path + "; nothing was sent anywhere." : "The report could not be written.");
}
