using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SchoolBus.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own complaints off the terminal: on a machine with no sound card it prints
/// some thirty lines while it looks for one, and the game says what matters in one line of its own.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private const string Alsa = "libasound.so.2";

    public static void Hush()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (DllNotFoundException)
        {
            // no such library: nothing to hush
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    // the handler is variadic in C; the arguments past these five are simply not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport(Alsa)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
