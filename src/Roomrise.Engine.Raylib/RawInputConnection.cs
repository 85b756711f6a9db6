using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server that receives XInput 2 raw events from every master device, on the
/// root window, so the window's own event queue is left alone. Shared by the idle wait (any key, button or
/// motion wakes it) and the raw pointer buttons (quick clicks counted one by one).
/// </summary>
internal sealed class RawInputConnection : IDisposable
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
            int major = 2, minor = requestedMinor;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _)
                || XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < minimumMinor))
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
                XISelectEvents(display, XDefaultRootWindow(display), ref m, 1);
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
        if (!XGetEventData(display, buffer)) return false;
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

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
}
