using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SchoolBus.Platform.Store;

/// <summary>
/// The few Linux calls the runtime does not offer: opening a name without blocking (a pipe would wait for a
/// writer for ever), asking what kind of entry an open file is, and syncing a folder after a rename.
/// </summary>
internal static partial class UnixFiles
{
    public static bool Native => OperatingSystem.IsLinux();

    private const int OpenReadOnly = 0, OpenWriteOnly = 1, OpenCreate = 0x40, OpenAppend = 0x400, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;
    private const int NoEntry = 2, NotDirectory = 20, Invalid = 22, NotSupported = 95;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1, WantSize = 0x200;
    private const int TypeMask = 0xF000, RegularFile = 0x8000, Folder = 0x4000, Pipe = 0x1000, CharacterDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

    // generated at build time, so the first call compiles no marshalling stub while the game starts
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(SafeFileHandle fd, string path, int flags, uint mask, [In, Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatXPath(int folder, string path, int flags, uint mask, [In, Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(SafeFileHandle fd);

    /// <summary>Opens for reading; null with the reason when the name is missing (<paramref name="missing"/>) or cannot be opened.</summary>
    public static SafeFileHandle? OpenRead(string path, out bool missing, out string? problem) =>
        OpenWith(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec, out missing, out problem);

    /// <summary>Opens for appending, creating the file if needed.</summary>
    public static SafeFileHandle? OpenToAppend(string path, out string? problem) =>
        OpenWith(path, OpenWriteOnly | OpenAppend | OpenCreate | OpenNonBlocking | OpenCloseOnExec, out _, out problem);

    private static SafeFileHandle? OpenWith(string path, int flags, out bool missing, out string? problem)
    {
        int fd = Open(path, flags, Convert.ToInt32("644", 8));
        if (fd >= 0)
        {
            missing = false;
            problem = null;
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        int error = Marshal.GetLastPInvokeError();
        missing = error is NoEntry or NotDirectory;
        problem = Marshal.GetPInvokeErrorMessage(error);
        return null;
    }

    /// <summary>What an open file is: null for a regular file (with its size), else "a folder", "a pipe", ...</summary>
    public static string? KindOf(SafeFileHandle handle, out long size)
    {
        var buffer = new byte[256];
        size = 0;
        if (StatX(handle, "", EmptyPath, WantType | WantSize, buffer) != 0)
            return "of unknown kind (" + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ")";
        return Kind(buffer, out size);
    }

    /// <summary>What is at a path, links followed: null for a regular file or nothing at all, else what <see cref="KindOf"/> says.</summary>
    public static string? KindAt(string path)
    {
        if (!Native) return Directory.Exists(path) ? "a folder" : null;
        var buffer = new byte[256];
        const int HereFolder = -100;
        if (StatXPath(HereFolder, path, 0, WantType, buffer) != 0) return null;
        return Kind(buffer, out _);
    }

    private static string? Kind(byte[] buffer, out long size)
    {
        int mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        return (mode & TypeMask) switch
        {
            RegularFile => null,
            Folder => "a folder",
            Pipe => "a pipe",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>Makes a rename in <paramref name="folder"/> last through a power cut.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Native) return;
        using var handle = OpenWith(folder, OpenReadOnly | OpenCloseOnExec, out _, out string? problem)
            ?? throw new IOException($"cannot open the folder {folder} to sync it: {problem}");
        if (FSync(handle) == 0) return;
        int error = Marshal.GetLastPInvokeError();
        // file systems that cannot sync a folder say so; there is nothing more to make durable there
        if (error is Invalid or NotSupported) return;
        throw new IOException($"cannot sync the folder {folder}: {Marshal.GetPInvokeErrorMessage(error)}");
    }
}
