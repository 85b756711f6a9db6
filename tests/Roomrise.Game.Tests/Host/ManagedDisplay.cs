using System.Diagnostics;
using System.Runtime.InteropServices;
using Roomrise.Engine.Raylib;

namespace Roomrise.Game.Tests.Host;

/// <summary>
/// A virtual screen of a given size with a window manager on it (a <see cref="VirtualDisplay"/> and openbox,
/// started for one test and stopped when disposed), as a player's desktop has one: it decorates, places and fits the windows. Through a
/// connection of its own it finds a program's window, tells where its drawing area is, reads the screen's pixels
/// back and sends input as a user would (xdotool).
/// </summary>
internal sealed class ManagedDisplay : IDisposable
{
    private const int SigTerm = 15;
    private readonly VirtualDisplay server;
    private Process? manager;
    private IntPtr x;

    private ManagedDisplay(VirtualDisplay server) => this.server = server;

    public string Name => server.Name;
    public int Width => server.Width;
    public int Height => server.Height;

    /// <summary>The window manager's program, or a failure naming what to install.</summary>
    public static string RequireProgram(string name) =>
        VirtualDisplay.FindProgram(name) ?? throw new InvalidOperationException($"these tests need {name} on the PATH (the window tests run under a window manager and click with xdotool): install {name}");

    /// <summary>Starts a virtual screen of that size and the window manager on it (its settings in <paramref name="home"/>).</summary>
    public static ManagedDisplay Start(int width, int height, string home)
    {
        var openbox = RequireProgram("openbox");
        RequireProgram("xdotool");
        var display = new ManagedDisplay(VirtualDisplay.Start(width, height));
        try
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && (display.x = XOpenDisplay(display.Name)) == IntPtr.Zero) Thread.Sleep(20);
            if (display.x == IntPtr.Zero) throw new InvalidOperationException($"the virtual screen {display.Name} takes no clients");
            var info = new ProcessStartInfo(openbox, new[] { "--sm-disable" });
            info.Environment["DISPLAY"] = display.Name;
            info.Environment["HOME"] = home;
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
            display.manager = Quiet(info);
            // the manager announces itself on the root window once it manages it
            until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !display.HasWindowManager()) Thread.Sleep(50);
            if (!display.HasWindowManager()) throw new InvalidOperationException("openbox did not start managing the virtual screen");
            return display;
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    private static Process Quiet(ProcessStartInfo info)
    {
        info.RedirectStandardError = info.RedirectStandardOutput = true;
        info.UseShellExecute = false;
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private bool HasWindowManager() => Cardinals(XDefaultRootWindow(x), "_NET_SUPPORTING_WM_CHECK") is { Length: > 0 };

    /// <summary>The desktop's work area as the window manager publishes it.</summary>
    public ScreenRect WorkArea() =>
        Cardinals(XDefaultRootWindow(x), "_NET_WORKAREA") is { Length: >= 4 } a
            ? new ScreenRect((int)a[0], (int)a[1], (int)a[2], (int)a[3])
            : new ScreenRect(0, 0, Width, Height);

    /// <summary>Waits for the program of that process id to show its window; its id.</summary>
    public IntPtr WaitForWindow(ChildProcess program, int seconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !program.HasExited)
        {
            var w = Find(XDefaultRootWindow(x), program.Id, 0);
            if (w != IntPtr.Zero && ClientRect(w) is not null) return w;
            Thread.Sleep(100);
        }
        throw new TimeoutException(program.HasExited ? $"the program ended ({program.ExitCode}) before it showed a window" : "the program showed no window");
    }

    private IntPtr Find(IntPtr under, int pid, int depth)
    {
        using var trap = new ErrorTrap(x);
        if (depth > 4 || XQueryTree(x, under, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = (int)count - 1; i >= 0; i--)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (Cardinals(child, "_NET_WM_PID") is { Length: > 0 } p && (int)p[0] == pid) return child;
                var below = Find(child, pid, depth + 1);
                if (below != IntPtr.Zero) return below;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>The window's drawing area on the screen (without the manager's frame), or null while it is not shown.</summary>
    public ScreenRect? ClientRect(IntPtr window)
    {
        using var trap = new ErrorTrap(x);
        if (XGetWindowAttributes(x, window, out var a) == 0 || a.map_state != IsViewable) return null;
        if (!XTranslateCoordinates(x, window, XDefaultRootWindow(x), 0, 0, out int rx, out int ry, out _)) return null;
        return new ScreenRect(rx, ry, a.width, a.height);
    }

    /// <summary>The window with the manager's frame around it (its title bar and borders).</summary>
    public ScreenRect FrameRect(IntPtr window)
    {
        var client = ClientRect(window) ?? throw new InvalidOperationException("the window is not shown");
        if (Cardinals(window, "_NET_FRAME_EXTENTS") is not { Length: 4 } e) return client;
        return new ScreenRect(client.X - (int)e[0], client.Y - (int)e[2], client.Width + (int)(e[0] + e[1]), client.Height + (int)(e[2] + e[3]));
    }

    /// <summary>Waits until the window's drawing area holds still for a moment (the manager is done with it); that area.</summary>
    public ScreenRect Settled(IntPtr window, Func<ScreenRect, bool>? until = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        ScreenRect? last = null;
        int same = 0;
        while (DateTime.UtcNow < deadline)
        {
            var now = ClientRect(window);
            if (now is { } r && r == last && (until is null || until(r)))
            {
                if (++same >= 5) return r;
            }
            else same = 0;
            last = now;
            Thread.Sleep(100);
        }
        return last ?? throw new TimeoutException("the window is not shown");
    }

    /// <summary>The screen's rectangle as RGB bytes, top row first, as the display shows it.</summary>
    public byte[] Capture(ScreenRect r)
    {
        XSync(x, false);
        var image = XGetImage(x, XDefaultRootWindow(x), r.X, r.Y, (uint)r.Width, (uint)r.Height, new UIntPtr(0xFFFFFFFF), 2 /* ZPixmap */);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the screen could not be read");
        var img = Marshal.PtrToStructure<XImage>(image);
        try
        {
            if (img.bits_per_pixel != 32) throw new InvalidOperationException($"a screen of {img.bits_per_pixel} bits a pixel is not read here");
            var rgb = new byte[r.Width * r.Height * 3];
            var row = new byte[img.bytes_per_line];
            for (int j = 0; j < r.Height; j++)
            {
                Marshal.Copy(img.data + j * img.bytes_per_line, row, 0, img.bytes_per_line);
                for (int i = 0; i < r.Width; i++)
                {
                    uint v = BitConverter.ToUInt32(row, i * 4);
                    int o = (j * r.Width + i) * 3;
                    rgb[o] = (byte)((v & img.red_mask) >> Shift(img.red_mask));
                    rgb[o + 1] = (byte)((v & img.green_mask) >> Shift(img.green_mask));
                    rgb[o + 2] = (byte)((v & img.blue_mask) >> Shift(img.blue_mask));
                }
            }
            return rgb;
        }
        finally
        {
            XFree(img.data);
            XFree(image);
        }
    }

    private static int Shift(ulong mask)
    {
        int s = 0;
        while (mask != 0 && (mask & 1) == 0) { mask >>= 1; s++; }
        return s;
    }

    /// <summary>Runs xdotool on this screen (input as a user sends it: the test extension, not events sent to one window).</summary>
    public void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo(RequireProgram("xdotool"), args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = Name;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
    }

    /// <summary>Asks for the window to take that size, as a user dragging its edge does: the manager decides.</summary>
    public void Resize(IntPtr window, int width, int height)
    {
        XResizeWindow(x, window, (uint)width, (uint)height);
        XSync(x, false);
    }

    private ulong[]? Cardinals(IntPtr of, string name)
    {
        using var trap = new ErrorTrap(x);
        var atom = XInternAtom(x, name, true);
        if (atom == IntPtr.Zero) return null;
        const int anyType = 0;
        if (XGetWindowProperty(x, of, atom, 0, 64, false, (IntPtr)anyType, out _, out int format, out ulong items, out _, out var data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            if (format != 32) return null;
            var values = new ulong[(int)items];
            for (int i = 0; i < values.Length; i++) values[i] = (uint)Marshal.ReadInt64(data, i * 8); // 32-bit items come as longs
            return values;
        }
        finally { XFree(data); }
    }

    public void Dispose()
    {
        if (x != IntPtr.Zero)
        {
            XCloseDisplay(x);
            x = IntPtr.Zero;
        }
        if (manager is not null)
        {
            if (!manager.HasExited) kill(manager.Id, SigTerm);
            if (!manager.WaitForExit(5000)) manager.Kill();
            manager.Dispose();
        }
        server.Dispose();
    }

    /// <summary>
    /// Xlib's own handler ends the process on an error, and a window may vanish between two requests (the
    /// program closing). Each request made meanwhile waits for its answer, so its error comes before the trap ends.
    /// </summary>
    private readonly struct ErrorTrap : IDisposable
    {
        private static readonly XErrorHandler Ignore = (_, _) => 0;
        private static readonly IntPtr IgnorePointer = Marshal.GetFunctionPointerForDelegate(Ignore);
        private readonly IntPtr before;

        public ErrorTrap(IntPtr display) => before = XSetErrorHandler(IgnorePointer);

        public void Dispose() => XSetErrorHandler(before);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    private const int IsViewable = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public IntPtr data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
        public ulong red_mask, green_mask, blue_mask;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);
    [DllImport("libX11.so.6")]
    private static extern bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);
    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, UIntPtr planeMask, int format);

    [DllImport("libc")] private static extern int kill(int pid, int signal);
}
