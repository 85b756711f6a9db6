using System.Numerics;
using Roomrise.Engine.Replays;

namespace Roomrise.Engine.Tests.Replays;

/// <summary>
/// The packed frames of a recording give back every frame exactly, read in order, out of order or enumerated, over
/// the stretches a run meets (idle, a window's uneven frames, a key held, the focus lost), also while frames are
/// still being added; and a long idle stretch or a window's stretch costs a few bytes a frame, not a record each.
/// </summary>
public sealed class ReplayFramesTests
{
    /// <summary>An idle stretch, a window's stretch (every time its own, the pointer wandering, taps, scrolls, focus lost), keys held, idle.</summary>
    private static List<ReplayFrame> Run(int seed, int idle, int window)
    {
        var random = new Random(seed);
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < idle; i++) frames.Add(new ReplayFrame { Ticks = 1000 });
        var at = new Vector2(100.25f, 300.5f);
        for (int i = 0; i < window; i++)
        {
            var f = new ReplayFrame { Ticks = 500 + random.Next(2000), FocusLost = random.Next(300) == 0 };
            if (random.Next(4) == 0) at = new Vector2(at.X + random.Next(-2, 3) * 0.5f, at.Y - random.Next(3));
            f.PointerPosition = at;
            if (random.Next(60) == 0) { f.PointerDown = f.PointerHeld = true; f.KeysDown = new[] { KeyCode.Space }; f.KeysHeld = new[] { KeyCode.Space }; }
            if (random.Next(200) == 0) f.ScrollDelta = -1.5f;
            frames.Add(f);
        }
        var keys = new[] { KeyCode.LeftArrow, KeyCode.Space };
        frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = at, PointerDown = true, PointerHeld = true, KeysDown = keys, KeysHeld = keys });
        for (int i = 0; i < idle / 2; i++) frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = at, PointerHeld = true, KeysHeld = keys });
        frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = Vector2.Zero, PointerUp = true });
        for (int i = 0; i < idle; i++) frames.Add(new ReplayFrame { Ticks = 1000 });
        return frames;
    }

    private static void Same(ReplayFrame expected, ReplayFrame actual, int index)
    {
        Assert.True(expected.SameAs(actual), $"frame {index}: {actual.Ticks} ticks at {actual.PointerPosition}, expected {expected.Ticks} at {expected.PointerPosition}");
    }

    [Theory]
    [InlineData(1, 20_000, 20_000)]
    [InlineData(2, 0, 5_000)]
    [InlineData(3, 50_000, 0)]
    [InlineData(4, 1, 130)]
    public void Every_frame_comes_back_exactly_in_order_out_of_order_and_enumerated(int seed, int idle, int window)
    {
        var expected = Run(seed, idle, window);
        var packed = new ReplayFrames(expected);
        Assert.Equal(expected.Count, packed.Count);

        int i = 0;
        foreach (var f in packed) Same(expected[i], f, i++);
        Assert.Equal(expected.Count, i);
        for (i = 0; i < expected.Count; i++) Same(expected[i], packed[i], i);
        for (i = expected.Count - 1; i >= 0; i -= 7) Same(expected[i], packed[i], i);
        var random = new Random(seed);
        for (int n = 0; n < 3000; n++)
        {
            i = random.Next(expected.Count);
            Same(expected[i], packed[i], i);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => packed[expected.Count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => packed[-1]);
    }

    [Fact]
    public void Frames_read_while_the_recording_goes_on_come_back_exactly()
    {
        var expected = Run(6, 3000, 3000);
        var packed = new ReplayFrames();
        for (int i = 0; i < expected.Count; i++)
        {
            packed.Add(expected[i]);
            // as a recording's reader does: the newest frame, and now and then one long ago
            Same(expected[i], packed[i], i);
            if (i % 97 == 0) Same(expected[i / 3], packed[i / 3], i / 3);
        }
        Assert.Equal(expected.Count, packed.Count);
        for (int i = 0; i < expected.Count; i++) Same(expected[i], packed[i], i);
    }

    [Fact]
    public void An_idle_stretch_is_one_entry_and_a_windows_frames_take_a_few_bytes_each()
    {
        var idle = new ReplayFrames(Run(7, 72_000, 0));
        Assert.True(idle.Entries <= 5, $"{idle.Entries} entries");
        Assert.True(idle.PackedBytes < 64, $"{idle.PackedBytes} bytes");

        var window = new ReplayFrames(Run(7, 0, 72_000));
        double perFrame = (double)window.PackedBytes / window.Count;
        Assert.True(perFrame < 6, $"{perFrame:0.0} bytes a frame");
    }
}
