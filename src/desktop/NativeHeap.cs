using System.Runtime.InteropServices;

namespace SchoolBus.Desktop;

/// <summary>
/// The C heap that Raylib and the GL driver allocate from. Freed blocks stay in the process until the
/// heap is told to hand whole free pages back; without that, a freed scene still counts as resident.
/// </summary>
public static partial class NativeHeap
{
    private static bool unavailable;

    /// <summary>Gives free pages back to the system, where the C library can (glibc on Linux).</summary>
    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
