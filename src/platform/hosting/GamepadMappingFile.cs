using System.Text;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// A <c>gamecontrollerdb.txt</c> in the data folder: the community's gamepad mappings, one a line
/// (<c>GUID,name,a:b0,b:b1,...,platform:Linux,</c>), so pads the library does not know can be mapped.
/// Lines that are not of that form are left out rather than handed on.
/// </summary>
public static class GamepadMappingFile
{
    public const string FileName = "gamecontrollerdb.txt";

    // the community file is about half a megabyte; anything far larger is not one
    public const int MaxBytes = 4 << 20;

    /// <summary>The mapping lines of a file's text, and how many other lines (not comments or blank) it had.</summary>
    public static (string Mappings, int Count, int Skipped) Read(string text)
    {
        var kept = new StringBuilder();
        int count = 0, skipped = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!IsMapping(line))
            {
                skipped++;
                continue;
            }
            kept.Append(line).Append('\n');
            count++;
        }
        return (kept.ToString(), count, skipped);
    }

    /// <summary>The file's mapping lines for the device layer, or null (with a log line) when there is none to use.</summary>
    public static string? Load(IDataFolder files, ILog log)
    {
        string path = Path.Combine(files.Root, FileName);
        var read = files.Read(FileName, MaxBytes);
        if (read.Outcome == ReadOutcome.Missing) return null;
        if (!read.IsRead)
        {
            log.Warn($"gamepads: {path} is not used: {read.Problem}");
            return null;
        }
        var (mappings, count, skipped) = Read(Encoding.UTF8.GetString(read.Bytes));
        if (skipped > 0) log.Warn($"gamepads: {skipped} line(s) of {path} are not mappings and were left out");
        if (count == 0)
        {
            log.Warn($"gamepads: {path} holds no mappings");
            return null;
        }
        log.Info($"gamepads: {count} mapping(s) from {path}");
        return mappings;
    }

    private static bool IsMapping(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3 || fields[0].Length != 32 || fields[1].Length == 0) return false;
        foreach (char c in fields[0])
            if (!char.IsAsciiHexDigit(c)) return false;
        for (int i = 2; i < fields.Length; i++)
            if (fields[i].Length > 0 && fields[i].IndexOf(':') <= 0) return false;
        return true;
    }
}
