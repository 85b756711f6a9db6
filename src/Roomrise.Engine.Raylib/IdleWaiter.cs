using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Waits between two frames while nothing on screen changes, and wakes the moment the player touches a key,
/// a button or the pointer: on X11 it listens for the server's raw input events on a connection of its own
/// (the window's own event queue is left alone, so no press is lost to the frame); elsewhere it sleeps.
/// </summary>
internal sealed class IdleWaiter : IDisposable
{
    private const int XI_RawKeyPress = 13, XI_RawButtonPress = 15, XI_RawMotion = 17, XIAllMasterDevices = 1;
    private const short PollIn = 1;
    private IntPtr display;
    private readonly int fd = -1;
    private readonly IntPtr buffer = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes

    public IdleWaiter()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out _, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                display = IntPtr.Zero;
                return;
            }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                var mask = new byte[4];
                foreach (int e in new[] { XI_RawKeyPress, XI_RawButtonPress, XI_RawMotion }) mask[e >> 3] |= (byte)(1 << (e & 7));
                Marshal.Copy(mask, 0, bits, 4);
                var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref m, 1);
                XFlush(display);
            }
            finally { Marshal.FreeHGlobal(bits); }
            fd = XConnectionNumber(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
        }
    }

    /// <summary>Returns after <paramref name="seconds"/>, or at once when the player does something.</summary>
    public void Wait(double seconds)
    {
        if (seconds <= 0) return;
        if (display == IntPtr.Zero || fd < 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return;
        }
        if (Drain()) return; // something came while the frame ran
        var p = new PollFd { fd = fd, events = PollIn };
        poll(ref p, 1, (int)Math.Ceiling(seconds * 1000));
        Drain();
    }

    /// <summary>Reads what the server sent; true when there was anything.</summary>
    private bool Drain()
    {
        bool any = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            any = true;
        }
        return any;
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

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", SetLastError = true)] private static extern int poll(ref PollFd fds, uint count, int timeoutMs);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
}
