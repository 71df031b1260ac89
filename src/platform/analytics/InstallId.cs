using System.Security.Cryptography;
using System.Text;

namespace SchoolBus.Platform.Analytics;

/// <summary>
/// The random id that tells one installation's statistics from another's: 32 hex digits from the
/// system's cryptographic generator, made at the first consent, never derived from the machine or the player.
/// </summary>
public static class InstallId
{
    private const int Digits = 32, MaxBytes = 256;

    /// <summary>The kept id, or a new one kept from now on.</summary>
    public static string Ensure(AnalyticsFiles files, ILog log)
    {
        var read = files.Read(AnalyticsFiles.InstallIdName, MaxBytes);
        if (read.IsRead && Encoding.ASCII.GetString(read.Bytes).Trim() is { } kept && IsId(kept)) return kept;
        if (read.Outcome != ReadOutcome.Missing)
            log.Warn($"install id {files.PathOf(AnalyticsFiles.InstallIdName)} is not one ({(read.IsRead ? "not 32 hex digits" : read.Problem)}); a new one is made");
        string id = RandomNumberGenerator.GetHexString(Digits, lowercase: true);
        try
        {
            files.Write(AnalyticsFiles.InstallIdName, Encoding.ASCII.GetBytes(id + "\n"), MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not keep the install id in {files.PathOf(AnalyticsFiles.InstallIdName)} ({ex.Message}); it lasts this run only");
        }
        return id;
    }

    public static bool IsId(string text) => text.Length == Digits && text.All(char.IsAsciiHexDigitLower);
}
