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

    public const ulong Space = 0x20, KeyJ = 0x6a;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revertTo);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
