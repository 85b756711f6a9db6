using System.Numerics;

namespace Roomrise.Engine.Replays;

/// <summary>
/// One frame of a recorded run as the engine met it: its real time in ticks (<see cref="FrameTiming.TicksPerSecond"/>),
/// whether the window had lost the focus (which pauses the frame before it starts), and the input the game read.
/// A recording keeps its frames packed (<see cref="ReplayFrames"/>) and reads a stretch of equal frames
/// (<see cref="SameAs"/>) back as one record, so a recorded frame is not changed once it is on the tape.
/// </summary>
public sealed class ReplayFrame
{
    public int Ticks;
    public bool FocusLost;
    public bool PointerDown, PointerHeld, PointerUp;
    public Vector2 PointerPosition;
    public float ScrollDelta;
    public KeyCode[] KeysDown = Array.Empty<KeyCode>();
    /// <summary>The held keys, in a fixed order (sorted), so two frames with the same keys held compare equal.</summary>
    public KeyCode[] KeysHeld = Array.Empty<KeyCode>();

    /// <summary>The frame as the engine ran it: its (already counted) real seconds, the focus pause and the input after the source.</summary>
    public static ReplayFrame Capture(GameEngine engine)
    {
        var f = engine.CurrentInput;
        var held = f.KeysHeld.Count == 0 ? Array.Empty<KeyCode>() : f.KeysHeld.OrderBy(k => (int)k).ToArray();
        return new ReplayFrame
        {
            Ticks = FrameTiming.FrameTicks(engine.RealFrameSeconds),
            FocusLost = engine.IsPausedFor(GameEngine.WindowFocusPause),
            PointerDown = f.PointerDown,
            PointerHeld = f.PointerHeld,
            PointerUp = f.PointerUp,
            PointerPosition = f.PointerPosition,
            ScrollDelta = f.ScrollDelta,
            KeysDown = f.KeysDown.Count == 0 ? Array.Empty<KeyCode>() : f.KeysDown.ToArray(),
            KeysHeld = held,
        };
    }

    /// <summary>Whether the two frames hold the same time, focus and input, to the bit (keys in the same order).</summary>
    public bool SameAs(ReplayFrame other) =>
        Ticks == other.Ticks && FocusLost == other.FocusLost && PointerDown == other.PointerDown && PointerHeld == other.PointerHeld
        && PointerUp == other.PointerUp && Bits(PointerPosition.X) == Bits(other.PointerPosition.X)
        && Bits(PointerPosition.Y) == Bits(other.PointerPosition.Y) && Bits(ScrollDelta) == Bits(other.ScrollDelta)
        && KeysDown.AsSpan().SequenceEqual(other.KeysDown) && KeysHeld.AsSpan().SequenceEqual(other.KeysHeld);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Real seconds of the frame, exactly as the recorded engine counted them.</summary>
    public double Seconds => FrameTiming.FromTicks(Ticks);

    /// <summary>Puts the recorded input into the engine's frame (cleared by the engine before).</summary>
    public void Fill(InputFrame frame)
    {
        frame.PointerDown = PointerDown;
        frame.PointerHeld = PointerHeld;
        frame.PointerUp = PointerUp;
        frame.PointerPosition = PointerPosition;
        frame.ScrollDelta = ScrollDelta;
        frame.KeysDown.Clear();
        frame.KeysDown.AddRange(KeysDown);
        frame.KeysHeld.Clear();
        foreach (var k in KeysHeld) frame.KeysHeld.Add(k);
        frame.Quit = false;
    }
}
