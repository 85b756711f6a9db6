using System.Runtime.InteropServices;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>Pointer and key events sent to the (virtual) X display through its test extension, as a user would.</summary>
internal sealed class FakeInput : IDisposable
{
    private IntPtr display;

    public FakeInput()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the display cannot be reached");
    }

    public void MoveTo(int screenX, int screenY) { XTestFakeMotionEvent(display, -1, screenX, screenY, 0); XFlush(display); }

    public void Button(bool down) { XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0); XFlush(display); }

    /// <summary>Presses and releases the key at once: both reach the window before its next look at the keys.</summary>
    public void TapKey(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Gives the keyboard focus to a window (0: to nobody, as when the player switches to another program).</summary>
    public void Focus(IntPtr window)
    {
        XSetInputFocus(display, window, 2 /* RevertToParent */, IntPtr.Zero);
        XFlush(display);
    }

    /// <summary>The window that has the keyboard focus now.</summary>
    public IntPtr CurrentFocus()
    {
        XGetInputFocus(display, out var window, out _);
        return window;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    /// <summary>
    /// Resizes this process's window from outside, as a window manager does: the server resizes it at once, and
    /// the window library hears of it only when it next reads its events.
    /// </summary>
    public void ResizeOwnWindow(int width, int height)
    {
        XResizeWindow(display, OwnWindow(), (uint)width, (uint)height);
        XSync(display, false);
    }

    /// <summary>Moves and resizes this process's window from outside, as a player dragging it does (through the window manager, where there is one).</summary>
    public void PlaceOwnWindow(int x, int y, int width, int height)
    {
        XMoveResizeWindow(display, OwnWindow(), x, y, (uint)width, (uint)height);
        XSync(display, false);
    }

    private IntPtr OwnWindow()
    {
        var window = FindOwnWindow(XDefaultRootWindow(display));
        return window != IntPtr.Zero ? window : throw new InvalidOperationException("this process's window is not on the display");
    }

    private IntPtr FindOwnWindow(IntPtr under)
    {
        if (XQueryTree(display, under, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", true);
            for (int i = (int)count - 1; i >= 0; i--)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(display, child, pidAtom, 0, 1, false, (IntPtr)6, out _, out int format, out ulong items, out _, out var data) == 0 && data != IntPtr.Zero)
                {
                    long pid = format == 32 && items > 0 ? (uint)Marshal.ReadInt64(data) : -1;
                    XFree(data);
                    if (pid == Environment.ProcessId) return child;
                }
                var below = FindOwnWindow(child);
                if (below != IntPtr.Zero) return below;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public const ulong Space = 0x20, KeyJ = 0x6a;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XMoveResizeWindow(IntPtr display, IntPtr window, int x, int y, uint width, uint height);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")] private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revertTo);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
