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

    /// <summary>Writes the report into the data folder and gives its path, or null when there is none on disk or the write failed.</summary>
    public static string? Write(IDataFolder? files, Exception error, IReadOnlyList<string> lastLines, DateTime whenUtc)
    {
        if (files is not DiskDataFolder) return null;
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
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        string stem = "crash-" + whenUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            // two crashes in one second get names of their own
            for (int n = 1; n < 100; n++)
            {
                string name = (n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture)) + ".txt";
                if (files.Read(name, 0).Outcome != ReadOutcome.Missing) continue;
                files.Write(name, bytes, bytes.Length);
                return Path.Combine(files.Root, name);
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
