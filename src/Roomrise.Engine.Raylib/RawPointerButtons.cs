using System.Runtime.InteropServices;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as the X server reports them (XInput 2 raw events on a
/// connection of our own). Raylib only samples the button's state once a frame, so a press and release
/// that both arrive between two frames (a quick click, a touchpad's tap-to-click) would be lost; these
/// events are counted one by one. Where there is no X server or no XInput 2 (Windows, macOS, a Wayland
/// session without X), <see cref="TryOpen"/> answers null and the window falls back to raylib's state.
/// </summary>
internal sealed class RawPointerButtons : IDisposable
{
    private const int LeftButton = 1;
    private readonly RawInputConnection connection;

    private RawPointerButtons(RawInputConnection connection) => this.connection = connection;

    // 2.1 or later: raw events then reach us even while the click's implicit grab belongs to the window
    public static RawPointerButtons? TryOpen() =>
        RawInputConnection.TryOpen(2, 1, RawInputConnection.XI_RawButtonPress, RawInputConnection.XI_RawButtonRelease) is { } c
            ? new RawPointerButtons(c)
            : null;

    /// <summary>Presses and releases of the left button since the last call, in the order they came.</summary>
    public void Drain(List<bool> pressesAndReleases)
    {
        pressesAndReleases.Clear();
        while (connection.TryNext())
        {
            if (!connection.TryReadRaw(out int type, out int button) || button != LeftButton) continue;
            if (type == RawInputConnection.XI_RawButtonPress || type == RawInputConnection.XI_RawButtonRelease)
                pressesAndReleases.Add(type == RawInputConnection.XI_RawButtonPress);
        }
    }

    public void Dispose() => connection.Dispose();
}
