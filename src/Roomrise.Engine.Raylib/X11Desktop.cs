using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// What the X server says of the desktop and of our window, on a connection of our own: the monitors with the
/// part of each that the desktop's panels leave free (its work area), before the window opens, so the window
/// opens at a size that fits; and, every frame, the size the window really has now (the window manager may have
/// changed it since the window library last looked). Null where there is no X server or no X library. The calls
/// pass only plain values and pointers, and the monitors are read straight from the library's memory: the runtime
/// then makes no marshalling code for them, which the window's start would wait for before the window could open.
/// </summary>
internal sealed unsafe partial class X11Desktop : IDisposable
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
        // the monitors' rectangles, each with no work area yet; the primary one's place in the list
        var found = new List<ScreenArea>();
        primary = -1;
        try
        {
            int count;
            var list = XRRGetMonitors(display, root, 1, &count);
            if (list != null)
            {
                try
                {
                    for (int i = 0; i < count; i++)
                    {
                        var m = list[i];
                        if (m.width <= 0 || m.height <= 0) continue;
                        if (m.primary != 0 && primary < 0) primary = found.Count;
                        var bounds = new ScreenRect(m.x, m.y, m.width, m.height);
                        found.Add(new ScreenArea(bounds, bounds));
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
            var whole = new ScreenRect(0, 0, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            found.Add(new ScreenArea(whole, whole));
            primary = 0;
        }
        primary = Math.Max(0, primary);

        // the window manager's work area spans every monitor; each monitor keeps its own part of it
        if (WorkArea(root) is { } work)
            for (int i = 0; i < found.Count; i++)
            {
                var bounds = found[i].Bounds;
                found[i] = new ScreenArea(bounds, bounds.Intersect(work) ?? bounds);
            }
        return found;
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
        try
        {
            window = Find(XDefaultRootWindow(display), (uint)Environment.ProcessId, 0);
            // from now on the server tells this connection each new size of the window (any number of clients may
            // listen to a window's structure), so a size is read from the connection's queue without a round trip
            sizeKnown = false;
            if (window != UIntPtr.Zero)
            {
                XSelectInput(display, window, StructureNotifyMask);
                XSync(display, 0); // its error, should the window be gone already, comes under the trap
            }
        }
        finally { XSetErrorHandler(before); }
        return window != UIntPtr.Zero;
    }

    private const long StructureNotifyMask = 1L << 17;
    private const int ConfigureNotify = 22, DestroyNotify = 17;
    private bool sizeKnown;
    private int knownWidth, knownHeight;
    /// <summary>One event as Xlib hands it over (the XEvent union: 24 longs).</summary>
    private readonly long[] eventBuffer = new long[24];

    private UIntPtr Find(UIntPtr under, uint pid, int depth)
    {
        UIntPtr root, parent;
        IntPtr children;
        uint count;
        if (depth > 4 || XQueryTree(display, under, &root, &parent, &children, &count) == 0) return UIntPtr.Zero;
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
        if (sizeKnown)
        {
            ReadSizeEvents();
            (width, height) = (knownWidth, knownHeight);
            return sizeKnown && width > 0 && height > 0;
        }
        var before = TrapErrors();
        int got, x, y;
        uint w, h, border, depth;
        UIntPtr root;
        try { got = XGetGeometry(display, window, &root, &x, &y, &w, &h, &border, &depth); }
        finally { XSetErrorHandler(before); }
        if (got == 0) return false;
        (width, height) = ((int)w, (int)h);
        // what the server sent before the answer is older than it
        ReadSizeEvents();
        (knownWidth, knownHeight, sizeKnown) = (width, height, true);
        return width > 0 && height > 0;
    }

    /// <summary>Takes the sizes the server has sent for our window since the last look (XPending reads what has come, and waits for nothing).</summary>
    private void ReadSizeEvents()
    {
        var before = TrapErrors();
        try
        {
            fixed (long* e = eventBuffer)
            {
                while (XPending(display) > 0)
                {
                    XNextEvent(display, e);
                    // XConfigureEvent: type, serial, send_event, display, event, window, then x, y, width, height as ints
                    int type = (int)e[0];
                    if ((UIntPtr)(ulong)e[5] != window) continue;
                    if (type == ConfigureNotify)
                    {
                        int* ints = (int*)(e + 6);
                        (knownWidth, knownHeight) = (ints[2], ints[3]);
                    }
                    else if (type == DestroyNotify) sizeKnown = false;
                }
            }
        }
        finally { XSetErrorHandler(before); }
    }

    /// <summary>
    /// Xlib's own handler ends the process on any error, and a window can vanish between two of our requests (any
    /// other program's, while we look for ours). Every request made under the trap waits for its answer, so its
    /// error (if any) comes before the trap is lifted; the handler it replaced comes back after.
    /// </summary>
    private static IntPtr TrapErrors() => XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private ulong[]? CardinalProperty(UIntPtr of, string name)
    {
        UIntPtr atom;
        // the property names are ASCII: their bytes, ended by a zero, as the library takes them
        int n = name.Length;
        byte* text = stackalloc byte[n + 1];
        for (int i = 0; i < n; i++) text[i] = (byte)name[i];
        text[n] = 0;
        atom = XInternAtom(display, text, 1);
        if (atom == UIntPtr.Zero) return null;
        const int cardinal = 6;
        UIntPtr actualType;
        int format;
        ulong items, bytesAfter;
        IntPtr data;
        if (XGetWindowProperty(display, of, atom, 0, 64, 0, (UIntPtr)cardinal, &actualType, &format, &items, &bytesAfter, &data) != 0)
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

    // Xlib's Bool is a C int
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial UIntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport("libX11.so.6")] private static partial int XDisplayHeight(IntPtr display, int screen);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial int XSelectInput(IntPtr display, UIntPtr window, long mask);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, long* ev);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport("libX11.so.6")] private static partial UIntPtr XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, UIntPtr window, UIntPtr property, long offset, long length, int delete,
        UIntPtr reqType, UIntPtr* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, IntPtr* data);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, UIntPtr window, UIntPtr* root, UIntPtr* parent, IntPtr* children, uint* count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, UIntPtr drawable, UIntPtr* root, int* x, int* y,
        uint* width, uint* height, uint* border, uint* depth);
    [LibraryImport("libXrandr.so.2")] private static partial XRRMonitorInfo* XRRGetMonitors(IntPtr display, UIntPtr window, int active, int* count);
    [LibraryImport("libXrandr.so.2")] private static partial void XRRFreeMonitors(XRRMonitorInfo* monitors);
}
