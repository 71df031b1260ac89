using System.Security.Cryptography;
using System.Text;

namespace SchoolBus.Platform.Analytics;

/// <summary>
/// The random id that tells one installation's statistics from another's: 32 hex digits from the
/// system's cryptographic generator, made at the first consent, never derived from the machine or the player.
/// </summary>
public static class InstallId
{
    private const int Digits = 32;

    /// <summary>The kept id, or a new one kept from now on.</summary>
    public static string Ensure(AnalyticsFiles files, ILog log)
    {
        try
        {
            if (files.Read(AnalyticsFiles.InstallIdName, 256) is { } bytes && Encoding.ASCII.GetString(bytes).Trim() is { } kept && IsId(kept)) return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warn($"install id {files.PathOf(AnalyticsFiles.InstallIdName)} is unreadable ({ex.Message}); a new one is made");
        }
        string id = RandomNumberGenerator.GetHexString(Digits, lowercase: true);
        try
        {
            files.Write(AnalyticsFiles.InstallIdName, Encoding.ASCII.GetBytes(id + "\n"), 256);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not keep the install id in {files.PathOf(AnalyticsFiles.InstallIdName)} ({ex.Message}); it lasts this run only");
        }
        return id;
    }

    public static bool IsId(string text) => text.Length == Digits && text.All(char.IsAsciiHexDigitLower);
}
