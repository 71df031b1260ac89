using System.Runtime.InteropServices;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Input;

/// <summary>
/// The main mouse button's presses and releases as the X server sends them, read on a connection of
/// our own. The window library keeps only the button's state at each poll, so a click that goes down
/// and up between two polls (a fast click, a touchpad tap) never shows there; these events do.
/// </summary>
/// <remarks>
/// Raw events are selected on the root window: unlike ordinary button events they may go to any
/// number of clients, so the window library still gets its own. They carry no window, so a press
/// counts only while the pointer is over the game's window.
/// </remarks>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int MainButton = 1;
    private const int EventSize = 192;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte* eventBuffer;

    private X11ButtonEvents(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>The button as the last event read left it.</summary>
    public bool Down { get; private set; }

    /// <summary>Null where there is no X server with XInput 2 (another desktop, a missing library).</summary>
    public static X11ButtonEvents? TryOpen(ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                log.Warn("no XInput 2: a click shorter than a frame may be missed");
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var select = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &select, 1);
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn($"no X input library ({ex.Message}): a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>Reads what arrived since the last call: the presses and releases of the main button.</summary>
    public (int Presses, int Releases) Drain(bool pointerInWindow)
    {
        int presses = 0, releases = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (EventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, eventBuffer) == 0) continue;
            var raw = (RawEvent*)cookie->Data;
            if (raw->Detail == MainButton)
            {
                // a release counts only after a press that counted, so a click elsewhere leaves no half
                if (cookie->EventType == RawButtonPress && !Down && pointerInWindow)
                {
                    Down = true;
                    presses++;
                }
                else if (cookie->EventType == RawButtonRelease && Down)
                {
                    Down = false;
                    releases++;
                }
            }
            XFreeEventData(display, eventBuffer);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        NativeMemory.Free(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* buffer);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
