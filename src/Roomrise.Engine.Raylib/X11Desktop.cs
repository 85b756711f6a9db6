using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// What the X server says of the desktop and of our window, on a connection of our own: the monitors with the
/// part of each that the desktop's panels leave free (its work area), before the window opens, so the window
/// opens at a size that fits; and, every frame, the size the window really has now (the window manager may have
/// changed it since the window library last looked). Null where there is no X server or no X library.
/// </summary>
internal sealed class X11Desktop : IDisposable
{
    private IntPtr display;
    private UIntPtr window;

    private X11Desktop(IntPtr display) => this.display = display;

    public static X11Desktop? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11Desktop(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The monitors in the server's order, and which is the primary one; the whole screen as one monitor where the server lists none.</summary>
    public List<ScreenArea> Monitors(out int primary)
    {
        var before = TrapErrors();
        try { return ListMonitors(out primary); }
        finally { XSetErrorHandler(before); }
    }

    private List<ScreenArea> ListMonitors(out int primary)
    {
        var root = XDefaultRootWindow(display);
        var found = new List<(ScreenRect bounds, bool primary)>();
        try
        {
            var list = XRRGetMonitors(display, root, true, out int count);
            if (list != IntPtr.Zero)
            {
                try
                {
                    int size = Marshal.SizeOf<XRRMonitorInfo>();
                    for (int i = 0; i < count; i++)
                    {
                        var m = Marshal.PtrToStructure<XRRMonitorInfo>(list + i * size);
                        if (m.width > 0 && m.height > 0) found.Add((new ScreenRect(m.x, m.y, m.width, m.height), m.primary != 0));
                    }
                }
                finally { XRRFreeMonitors(list); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no RandR library: the screen is one monitor
        }
        if (found.Count == 0)
        {
            int screen = XDefaultScreen(display);
            found.Add((new ScreenRect(0, 0, XDisplayWidth(display, screen), XDisplayHeight(display, screen)), true));
        }
        primary = Math.Max(0, found.FindIndex(f => f.primary));

        // the window manager's work area spans every monitor; each monitor keeps its own part of it
        var work = WorkArea(root);
        return found.Select(f => new ScreenArea(f.bounds, work is { } w ? f.bounds.Intersect(w) ?? f.bounds : f.bounds)).ToList();
    }

    /// <summary>The current desktop's work area as the window manager publishes it, or null without one.</summary>
    private ScreenRect? WorkArea(UIntPtr root)
    {
        var areas = CardinalProperty(root, "_NET_WORKAREA");
        if (areas is null || areas.Length < 4) return null;
        int desktop = 0;
        if (CardinalProperty(root, "_NET_CURRENT_DESKTOP") is { Length: > 0 } current) desktop = (int)current[0];
        if ((desktop + 1) * 4 > areas.Length) desktop = 0;
        var a = areas.AsSpan(desktop * 4, 4);
        return a[2] > 0 && a[3] > 0 ? new ScreenRect((int)a[0], (int)a[1], (int)a[2], (int)a[3]) : null;
    }

    /// <summary>
    /// Finds this process's window (the window library marks it with our process id); later sizes are that
    /// window's. False when it cannot be found (then there is no size to give).
    /// </summary>
    public bool FindOwnWindow()
    {
        var before = TrapErrors();
        try { window = Find(XDefaultRootWindow(display), (uint)Environment.ProcessId, 0); }
        finally { XSetErrorHandler(before); }
        return window != UIntPtr.Zero;
    }

    private UIntPtr Find(UIntPtr under, uint pid, int depth)
    {
        if (depth > 4 || XQueryTree(display, under, out _, out _, out var children, out uint count) == 0) return UIntPtr.Zero;
        try
        {
            // the topmost first: a window opened later in this process stacks above one closing
            for (int i = (int)count - 1; i >= 0; i--)
            {
                var child = (UIntPtr)(ulong)Marshal.ReadInt64(children, i * 8);
                if (CardinalProperty(child, "_NET_WM_PID") is { Length: > 0 } p && p[0] == pid) return child;
                var below = Find(child, pid, depth + 1);
                if (below != UIntPtr.Zero) return below;
            }
            return UIntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>The size our window has on the server now (framebuffer pixels: X has no other); false when unknown.</summary>
    public bool TryGetSize(out int width, out int height)
    {
        width = height = 0;
        if (window == UIntPtr.Zero) return false;
        var before = TrapErrors();
        int got;
        uint w, h;
        try { got = XGetGeometry(display, window, out _, out _, out _, out w, out h, out _, out _); }
        finally { XSetErrorHandler(before); }
        if (got == 0) return false;
        (width, height) = ((int)w, (int)h);
        return width > 0 && height > 0;
    }

    /// <summary>
    /// Xlib's own handler ends the process on any error, and a window can vanish between two of our requests (any
    /// other program's, while we look for ours). Every request made under the trap waits for its answer, so its
    /// error (if any) comes before the trap is lifted; the handler it replaced comes back after.
    /// </summary>
    private static unsafe IntPtr TrapErrors() => XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private ulong[]? CardinalProperty(UIntPtr of, string name)
    {
        var atom = XInternAtom(display, name, true);
        if (atom == UIntPtr.Zero) return null;
        const int cardinal = 6;
        if (XGetWindowProperty(display, of, atom, 0, 64, false, (UIntPtr)cardinal, out _, out int format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            if (data == IntPtr.Zero || format != 32) return null;
            var values = new ulong[(int)items];
            // 32-bit items come as the client's longs
            for (int i = 0; i < values.Length; i++) values[i] = (uint)Marshal.ReadInt64(data, i * 8);
            return values;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XRRMonitorInfo
    {
        public UIntPtr name;
        public int primary, automatic, noutput, x, y, width, height, mwidth, mheight;
        public IntPtr outputs;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern UIntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, UIntPtr window, UIntPtr property, long offset, long length, bool delete,
        UIntPtr reqType, out UIntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, UIntPtr window, out UIntPtr root, out UIntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, UIntPtr drawable, out UIntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libXrandr.so.2")] private static extern IntPtr XRRGetMonitors(IntPtr display, UIntPtr window, bool active, out int count);
    [DllImport("libXrandr.so.2")] private static extern void XRRFreeMonitors(IntPtr monitors);
}
