/*
 * Checks the animated PNG writer by writing small synthetic frames and reading the result back
 * with AnimatedPng. The frames from Frames differ from their predecessors in known ways, so one
 * test can compare the rebuilt pictures and another the rectangles stored for them. The remaining
 * tests cover the writer's contract: a stream that cannot seek needs the frame count up front, and
 * the frames written must match it. Wrong frame sizes and an animation without frames are refused.
 */
namespace Roomrise.Engine.Tests.Drawing;

public sealed class ApngWriterTests
{
    /// <summary>
    /// Unequal sides, so a mix-up of width and height, or a wrong row length, shows in the pixels.
    /// </summary>
    private const int W = 23, H = 17;

    /// <summary>Frames that change in every way the writer tells apart: wholly, in a small patch, at the edges, not at all.</summary>
    private static List<byte[]> Frames(int channels)
    {
        var frames = new List<byte[]>();
        // Builds a frame row by row from the top with its channels interleaved; the value function
        // gets x, y and the channel, where 3 is alpha and comes up only with four channels.
        byte[] Make(Func<int, int, int, byte> value)
        {
            var f = new byte[W * H * channels];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    for (int c = 0; c < channels; c++) f[(y * W + x) * channels + c] = value(x, y, c);
            return f;
        }
        // Values above 255 wrap round in the cast: the far corner's third channel is 242 + 48 +
        // 100 = 390, stored as 134.
        frames.Add(Make((x, y, c) => (byte)(c == 3 ? 255 - x : x * 11 + y * 3 + c * 50)));
        frames.Add(Make((x, y, c) => (byte)(c == 3 ? 128 + y : 200 - x * 5 - y * c)));
        // Changes one channel in columns 9 to 12 of rows 5 to 7, which is the rectangle (9, 5, 4,
        // 3) expected below. XOR with a value other than 0 guarantees that each of these bytes
        // differs.
        var patch = (byte[])frames[^1].Clone();
        for (int y = 5; y < 8; y++)
            for (int x = 9; x < 13; x++) patch[(y * W + x) * channels] ^= 0x5A;
        frames.Add(patch);
        frames.Add((byte[])patch.Clone()); // the same again
        var corners = (byte[])patch.Clone();
        // Two bytes at opposite corners, so the smallest rectangle around the change is the whole
        // picture.
        corners[0] ^= 1;
        corners[^1] ^= 1; // the last channel of the last pixel
        frames.Add(corners);
        return frames;
    }

    private static byte[] Rgba(byte[] frame, int channels)
    {
        // Handed back without a copy; the callers only compare it.
        if (channels == 4) return frame;
        var rgba = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            rgba[i * 4] = frame[i * 3];
            rgba[i * 4 + 1] = frame[i * 3 + 1];
            rgba[i * 4 + 2] = frame[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Every_frame_reads_back_whole_with_its_time_and_the_file_is_animated(bool alpha, bool countUpFront)
    {
        int channels = alpha ? 4 : 3;
        var frames = Frames(channels);
        var stream = new MemoryStream();
        // Null leaves the count open until Finish, which works here because a MemoryStream can
        // seek.
        var writer = new ApngWriter(stream, W, H, alpha, frames: countUpFront ? frames.Count : null);
        foreach (var f in frames) writer.WriteFrame(f);
        writer.Finish();

        var file = stream.ToArray();
        // Must hold with the count left open too, where filling it in afterwards may not add to
        // the total.
        Assert.Equal(file.Length, writer.BytesWritten);
        var png = AnimatedPng.Read(file);
        // In PNG, colour type 6 is true colour with alpha and 2 is true colour without.
        Assert.Equal((W, H, alpha ? 6 : 2), (png.Width, png.Height, png.ColorType));
        Assert.Equal(frames.Count, png.DeclaredFrames);
        Assert.Equal(0, png.Plays); // loops
        for (int i = 0; i < frames.Count; i++)
        {
            // Canvas is the whole picture after the frame is applied, so a frame stored as a small
            // patch is still compared in full.
            Assert.True(Rgba(frames[i], channels).AsSpan().SequenceEqual(png.Frames[i].Canvas), $"frame {i} reads back otherwise");
            Assert.Equal((1, 30), (png.Frames[i].DelayNumerator, png.Frames[i].DelayDenominator));
        }
        // a viewer without animation shows the first frame
        Assert.Equal(Rgba(frames[0], channels), Texture2D.Decode(file).Pixels);
    }

    [Fact]
    public void A_frame_is_stored_as_the_rectangle_it_changed()
    {
        var frames = Frames(3);
        var stream = new MemoryStream();
        var writer = new ApngWriter(stream, W, H);
        foreach (var f in frames) writer.WriteFrame(f);
        writer.Finish();
        var regions = AnimatedPng.Read(stream.ToArray()).Frames.Select(f => (f.X, f.Y, f.Width, f.Height)).ToArray();
        // In order: the first frame whole, a full change, the patch, the unchanged frame, the two
        // corners. An animation frame cannot be empty, so the unchanged one is stored as a single
        // pixel.
        Assert.Equal(new[] { (0, 0, W, H), (0, 0, W, H), (9, 5, 4, 3), (0, 0, 1, 1), (0, 0, W, H) }, regions);
    }

    [Fact]
    public void A_stream_that_cannot_seek_takes_exactly_the_frames_declared()
    {
        var frame = new byte[W * H * 3];
        // Without a count the constructor itself refuses the stream, before a byte is written.
        Assert.Throws<ArgumentException>(() => new ApngWriter(new OneWay(), W, H));

        var once = new OneWay();
        var writer = new ApngWriter(once, W, H, frames: 2);
        writer.WriteFrame(frame);
        writer.WriteFrame(frame);
        // The refused third frame must leave the file intact: Finish still succeeds and two frames
        // read back.
        Assert.Throws<InvalidOperationException>(() => writer.WriteFrame(frame));
        writer.Finish();
        Assert.Equal(2, AnimatedPng.Read(once.Written.ToArray()).Frames.Count);

        var shortOne = new ApngWriter(new OneWay(), W, H, frames: 3);
        shortOne.WriteFrame(frame);
        // One frame of the three declared: the header already promises more than was written, so
        // Finish refuses.
        Assert.Throws<InvalidOperationException>(shortOne.Finish);
    }

    [Fact]
    public void Wrong_sizes_and_an_empty_animation_are_refused()
    {
        var writer = new ApngWriter(new MemoryStream(), W, H, alpha: true);
        // Three channels a pixel where the writer expects four: 1173 bytes instead of 1564. The
        // refused frame does not count, so Finish below still finds the animation empty.
        Assert.Throws<ArgumentException>(() => writer.WriteFrame(new byte[W * H * 3]));
        Assert.Throws<InvalidOperationException>(writer.Finish);
    }

    /// <summary>A stream that only takes bytes, as a pipe does.</summary>
    private sealed class OneWay : Stream
    {
        public readonly MemoryStream Written = new();
        public override void Write(byte[] buffer, int offset, int count) => Written.Write(buffer, offset, count);
        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        /// <summary>
        /// Length, Position and Seek throw, so a writer that tried to go back on such a stream
        /// would fail the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
