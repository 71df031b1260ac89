using System.Diagnostics;
using System.Globalization;

namespace SchoolBus.Bench;

/// <summary>This process's resident memory now and at its peak, in bytes.</summary>
public static class ProcessMemory
{
    private const string StatusFile = "/proc/self/status";

    public static long Resident => Read("VmRSS:") ?? Environment.WorkingSet;

    public static long Peak
    {
        get
        {
            if (Read("VmHWM:") is long peak) return peak;
            using var self = Process.GetCurrentProcess();
            return self.PeakWorkingSet64;
        }
    }

    /// <summary>A "Name:   1234 kB" line of the kernel's status file, where there is one.</summary>
    private static long? Read(string field)
    {
        if (!File.Exists(StatusFile)) return null;
        foreach (var line in File.ReadLines(StatusFile))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            var parts = line[field.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : null;
        }
        return null;
    }
}
