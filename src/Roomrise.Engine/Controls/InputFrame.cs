using System.Numerics;

namespace Roomrise.Engine.Controls;

/// <summary>
/// What the player did in one frame, as the window, an input script or the autoplayer delivers it.
/// Pointer positions are game-view pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputFrame
{
    public bool PointerDown;
    public bool PointerHeld;
    public bool PointerUp;
    public Vector2 PointerPosition;
    /// <summary>Mouse wheel notches turned this frame: positive away from the player (scrolls a list up).</summary>
    public float ScrollDelta;
    public readonly List<KeyCode> KeysDown = new();
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>Asks the program to end after this frame.</summary>
    public bool Quit;
    /// <summary>Gamepads connected now (state: it carries over from frame to frame).</summary>
    public int PadsConnected;
    /// <summary>A gamepad was plugged in, or one was unplugged, since the last frame.</summary>
    public bool PadConnected, PadDisconnected;

    public void Clear()
    {
        PointerDown = PointerUp = false;
        ScrollDelta = 0;
        KeysDown.Clear();
        Quit = false;
        PadConnected = PadDisconnected = false;
        // PointerHeld, PointerPosition and KeysHeld carry over: they are state, not events
    }

    public void CopyFrom(InputFrame other)
    {
        PointerDown = other.PointerDown;
        PointerHeld = other.PointerHeld;
        PointerUp = other.PointerUp;
        PointerPosition = other.PointerPosition;
        ScrollDelta = other.ScrollDelta;
        KeysDown.Clear();
        KeysDown.AddRange(other.KeysDown);
        KeysHeld.Clear();
        foreach (var k in other.KeysHeld) KeysHeld.Add(k);
        Quit = other.Quit;
        PadsConnected = other.PadsConnected;
        PadConnected = other.PadConnected;
        PadDisconnected = other.PadDisconnected;
    }
}
