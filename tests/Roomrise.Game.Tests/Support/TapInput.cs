using Roomrise.Engine;

namespace Roomrise.Game.Tests.Support;

/// <summary>Taps (the Space key, which jumps like a tap and presses no widget) on chosen frames.</summary>
public sealed class TapInput : IInputSource
{
    private readonly HashSet<int> tapFrames = new();
    private readonly HashSet<int> keyFrames = new();
    private readonly Dictionary<int, KeyCode> keys = new();

    public void TapOn(int frame) => tapFrames.Add(frame);

    public void KeyOn(int frame, KeyCode key) { keyFrames.Add(frame); keys[frame] = key; }

    public void Poll(int frameNumber, InputFrame frame)
    {
        if (tapFrames.Remove(frameNumber)) frame.KeysDown.Add(KeyCode.Space);
        if (keyFrames.Remove(frameNumber)) frame.KeysDown.Add(keys[frameNumber]);
    }
}
