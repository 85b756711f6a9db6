using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Waits between two frames while nothing on screen changes, and wakes the moment the player touches a key,
/// a button or the pointer: on X11 it listens for the server's raw input events on a connection of its own
/// (the window's own event queue is left alone, so no press is lost to the frame); elsewhere it sleeps.
/// </summary>
internal sealed class IdleWaiter : IDisposable
{
    private const short PollIn = 1;
    private readonly RawInputConnection? connection =
        RawInputConnection.TryOpen(0, 0, RawInputConnection.XI_RawKeyPress, RawInputConnection.XI_RawButtonPress, RawInputConnection.XI_RawMotion);

    /// <summary>Returns after <paramref name="seconds"/>, or at once when the player does something.</summary>
    public void Wait(double seconds)
    {
        if (seconds <= 0) return;
        if (connection is null)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return;
        }
        if (Drain()) return; // something came while the frame ran
        var p = new PollFd { fd = connection.FileDescriptor, events = PollIn };
        poll(ref p, 1, (int)Math.Ceiling(seconds * 1000));
        Drain();
    }

    /// <summary>Reads what the server sent; true when there was anything.</summary>
    private bool Drain()
    {
        bool any = false;
        while (connection!.TryNext()) any = true;
        return any;
    }

    public void Dispose() => connection?.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", SetLastError = true)] private static extern int poll(ref PollFd fds, uint count, int timeoutMs);
}
