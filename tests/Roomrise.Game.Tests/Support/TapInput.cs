using System.Numerics;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// Scripted input by frame: taps (the Space key, which jumps like a tap and presses no widget), keys, and
/// pointer clicks (down on one frame, up on the next) at game-view pixels.
/// </summary>
public sealed class TapInput : IInputSource
{
    private readonly HashSet<int> tapFrames = new();
    private readonly Dictionary<int, KeyCode> keys = new();
    private readonly Dictionary<int, (bool down, Vector2 at)> pointer = new();

    private readonly Dictionary<int, (Vector2 at, float notches)> wheel = new();

    public void TapOn(int frame) => tapFrames.Add(frame);

    /// <summary>The mouse wheel turned over that point on that frame (notches away from the player positive).</summary>
    public void WheelOn(int frame, Vector2 at, float notches) => wheel[frame] = (at, notches);

    public void KeyOn(int frame, KeyCode key) => keys[frame] = key;

    public void ClickOn(int frame, Vector2 at)
    {
        pointer[frame] = (true, at);
        pointer[frame + 1] = (false, at);
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        if (tapFrames.Remove(frameNumber)) frame.KeysDown.Add(KeyCode.Space);
        if (keys.Remove(frameNumber, out var key)) frame.KeysDown.Add(key);
        if (wheel.Remove(frameNumber, out var w))
        {
            frame.PointerPosition = w.at;
            frame.ScrollDelta = w.notches;
        }
        if (pointer.Remove(frameNumber, out var p))
        {
            frame.PointerPosition = p.at;
            if (p.down) { frame.PointerDown = true; frame.PointerHeld = true; }
            else { frame.PointerUp = true; frame.PointerHeld = false; }
        }
    }
}
