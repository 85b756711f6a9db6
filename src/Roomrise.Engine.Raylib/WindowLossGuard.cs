using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Saves the game before the window system can end it. On X11 a window destroyed from outside (a window
/// manager's kill, <c>xdotool windowclose</c>) makes the next request on it fail, and Xlib's default handler of
/// such an error ends the process on the spot, without the quit path. While the window runs, this guard handles
/// X errors instead: an error on a window or drawable (the window is gone) saves the settings at once, on the
/// thread that met it (the main thread, inside the window library's call), and asks the engine to quit, so the
/// frame loop ends and the program closes as after a quit; any other error is told to the developer log once and
/// passed over. A lost connection to the display (the X server ended) cannot be survived, since Xlib ends the
/// process when its handler returns: the settings are saved first. The window library keeps a handler set before it
/// (it puts back whatever was there after its own short uses). Only on X11, and only where libX11 is there.
/// </summary>
public static unsafe partial class WindowLossGuard
{
    private const byte BadWindow = 3, BadDrawable = 9;

    private static GameEngine? guarded;
    private static int lossTold, otherTold;
    private static delegate* unmanaged<IntPtr, XErrorEvent*, int> previousError;
    private static delegate* unmanaged<IntPtr, int> previousIo;
    private static bool installed;

    /// <summary>Whether the window was found gone (an X error on it) during this run.</summary>
    public static bool WindowLost => Volatile.Read(ref lossTold) != 0;

    /// <summary>Guards the engine's window until the returned object is disposed; nothing off X11.</summary>
    public static IDisposable Install(GameEngine engine)
    {
        guarded = engine;
        lossTold = otherTold = 0;
        if (installed || !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new Release();
        try
        {
            previousError = XSetErrorHandler(&OnError);
            previousIo = XSetIOErrorHandler(&OnIoError);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no X library: the window runs on something else, which has no such handler
        }
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        public void Dispose()
        {
            // the handlers stay (the window library may still meet errors while it closes): they answer to no engine now
            guarded = null;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        byte code = error->ErrorCode;
        if (code is BadWindow or BadDrawable) WindowGone($"the window was closed from outside (X error {code} on request {error->RequestCode})");
        else if (Interlocked.Exchange(ref otherTold, 1) == 0)
            Tell($"X error {code} on request {error->RequestCode}.{error->MinorCode} passed over");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(IntPtr display)
    {
        WindowGone("the connection to the display was lost");
        // Xlib ends the process once this returns
        return 0;
    }

    /// <summary>Saves and asks to quit, once; never throws (it runs inside the window library's call).</summary>
    private static void WindowGone(string what)
    {
        if (Interlocked.Exchange(ref lossTold, 1) != 0) return;
        var engine = guarded;
        if (engine is null) return;
        try
        {
            engine.QuitRequested = true;
            engine.DevLog.Error($"{what}: the settings are saved and the game ends");
            engine.Settings.Flush();
        }
        catch (Exception e)
        {
            Tell($"saving after the window was lost failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void Tell(string line)
    {
        try { guarded?.DevLog.Error(line); }
        catch (Exception) { /* nothing may leave a native callback */ }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, XErrorEvent*, int> XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, int> XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
