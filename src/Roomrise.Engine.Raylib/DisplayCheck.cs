using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib crashes when its window system cannot start (no X
/// display reachable), so the window asks first and fails with a message instead. The probe's connection is
/// held until the window has its own: an X server with no clients left resets, and a window that connects
/// during the reset fails.
/// </summary>
public sealed partial class DisplayCheck : IDisposable
{
    private IntPtr connection;

    private DisplayCheck(IntPtr connection) => this.connection = connection;

    /// <summary>Null when a display is there; otherwise why not.</summary>
    public static string? Problem()
    {
        using var probe = Open(out var problem);
        return problem;
    }

    /// <summary>Connects to the display (a few tries, in case the server is resetting); problem is null on success.</summary>
    public static DisplayCheck Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(NativeEnv("WAYLAND_DISPLAY"))) return new DisplayCheck(IntPtr.Zero);
        var display = NativeEnv("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set";
            return new DisplayCheck(IntPtr.Zero);
        }
        try
        {
            for (int attempt = 0; attempt < 10; attempt++)
            {
                var handle = XOpenDisplay(IntPtr.Zero);
                if (handle != IntPtr.Zero) return new DisplayCheck(handle);
                Thread.Sleep(50);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayCheck(IntPtr.Zero); // no X library to ask: let the window system answer for itself
        }
        problem = $"the display {display} cannot be reached";
        return new DisplayCheck(IntPtr.Zero);
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    /// <summary>The process's own environment, as native libraries read it (it can differ from .NET's copy).</summary>
    private static string? NativeEnv(string name)
    {
        var p = getenv(name);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
