using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server that receives XInput 2 raw events from every master device, on the
/// root window, so the window's own event queue is left alone. Shared by the idle wait (any key, button or
/// motion wakes it) and the raw pointer buttons (quick clicks counted one by one). Its calls pass plain values and
/// pointers, so the runtime makes no marshalling code for them (the first frame opens the connection).
/// </summary>
internal sealed unsafe partial class RawInputConnection : IDisposable
{
    public const int GenericEvent = 35;
    public const int XI_RawKeyPress = 13, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawMotion = 17;
    private const int XIAllMasterDevices = 1;

    private IntPtr display;
    private readonly IntPtr buffer = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes

    /// <summary>The XInput extension's opcode: generic events carrying it are ours.</summary>
    public int Opcode { get; }

    /// <summary>The connection's file descriptor, for waiting on it with poll.</summary>
    public int FileDescriptor => XConnectionNumber(display);

    private RawInputConnection(IntPtr display, int opcode)
    {
        this.display = display;
        Opcode = opcode;
    }

    /// <summary>
    /// Opens the connection, announcing XInput 2.<paramref name="requestedMinor"/>, and selects <paramref name="events"/>;
    /// null where there is no X server, no XInput 2 of at least 2.<paramref name="minimumMinor"/>, or no X libraries
    /// (Windows, macOS, Wayland without X).
    /// </summary>
    public static RawInputConnection? TryOpen(int requestedMinor, int minimumMinor, params int[] events)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = requestedMinor, opcode, firstEvent, firstError;
            bool known;
            fixed (byte* name = "XInputExtension\0"u8) known = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0;
            if (!known || XIQueryVersion(display, &major, &minor) != 0 || (major == 2 && minor < minimumMinor))
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                var mask = new byte[4];
                foreach (int e in events) mask[e >> 3] |= (byte)(1 << (e & 7));
                Marshal.Copy(mask, 0, bits, 4);
                var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), &m, 1);
                XFlush(display);
            }
            finally { Marshal.FreeHGlobal(bits); }
            return new RawInputConnection(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the next event the server sent; false when none is waiting.</summary>
    public bool TryNext()
    {
        if (display == IntPtr.Zero || XPending(display) <= 0) return false;
        XNextEvent(display, buffer);
        return true;
    }

    /// <summary>
    /// When the last event read is one of our raw events: its type and its detail (the key or button number).
    /// </summary>
    public bool TryReadRaw(out int type, out int detail)
    {
        type = detail = 0;
        if (Marshal.ReadInt32(buffer, 0) != GenericEvent || Marshal.ReadInt32(buffer, 32) != Opcode) return false;
        if (XGetEventData(display, buffer) == 0) return false;
        try
        {
            type = Marshal.ReadInt32(buffer, 36);
            detail = Marshal.ReadInt32(Marshal.ReadIntPtr(buffer, 48), 56); // XIRawEvent.detail
            return true;
        }
        finally { XFreeEventData(display, buffer); }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(buffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    // Xlib's Bool is a C int
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial UIntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")] private static partial int XQueryExtension(IntPtr display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, UIntPtr window, XIEventMask* masks, int count);
}
