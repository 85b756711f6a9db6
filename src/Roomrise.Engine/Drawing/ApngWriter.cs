using System.Buffers.Binary;
using System.IO.Compression;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Writes an animated PNG to a stream one frame at a time: only the frame being written and the one before it
/// are held, never the whole animation. Every frame shows for the same time (<see cref="DelayNumerator"/> /
/// <see cref="DelayDenominator"/> seconds; 1/30 by default) and the animation loops. Frames are 8-bit RGB or RGBA
/// pixels, rows from the top. A frame is stored as the rectangle in which it differs from the one before (the
/// rest is kept from that one), each row with the filter that packs it best, so a still part of a picture costs
/// almost nothing. Viewers without animation show the first frame.
/// The number of frames goes into the file's start: give it up front, or write to a stream that can seek, and
/// <see cref="Finish"/> writes the true count there. Without <see cref="Finish"/> the file is unfinished: write
/// it through a temporary file (<see cref="AtomicFile"/>) so a stop halfway leaves none.
/// </summary>
public sealed class ApngWriter
{
    private readonly Stream output;
    private readonly int channels;
    private readonly CompressionLevel level;
    private readonly int? declaredFrames;
    private readonly long controlAt;
    private readonly int plays;
    private byte[]? previous;
    private int sequence;
    private bool finished;

    public int Width { get; }
    public int Height { get; }
    public bool Alpha { get; }
    public ushort DelayNumerator { get; }
    public ushort DelayDenominator { get; }
    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Bytes written so far (the stream's own length may be unknown).</summary>
    public long BytesWritten => counted.Count;

    private readonly CountingStream counted;

    /// <param name="output">Where the file goes; left open.</param>
    /// <param name="frames">How many frames will be written, when known; otherwise <paramref name="output"/> must be able to seek.</param>
    /// <param name="plays">How many times viewers play it; 0 for ever.</param>
    public ApngWriter(Stream output, int width, int height, bool alpha = false, ushort delayNumerator = 1, ushort delayDenominator = 30,
        int? frames = null, int plays = 0, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        if (delayDenominator == 0) throw new ArgumentOutOfRangeException(nameof(delayDenominator), "a frame's time needs a denominator");
        if (frames is < 1) throw new ArgumentOutOfRangeException(nameof(frames), "an animation has at least one frame");
        if (frames is null && !output.CanSeek)
            throw new ArgumentException("without the number of frames up front the stream must be able to seek", nameof(output));
        ArgumentOutOfRangeException.ThrowIfNegative(plays);
        Width = width;
        Height = height;
        Alpha = alpha;
        channels = alpha ? 4 : 3;
        DelayNumerator = delayNumerator;
        DelayDenominator = delayDenominator;
        declaredFrames = frames;
        this.plays = plays;
        this.level = level;
        this.output = output;
        counted = new CountingStream(output);
        PngWriter.WriteStart(counted, width, height, alpha ? PngWriter.Rgba : PngWriter.Rgb);
        controlAt = output.CanSeek ? output.Position : -1;
        WriteAnimationControl(counted, frames ?? 1);
    }

    /// <summary>Bytes a frame's pixels take: width x height x 3 (RGB) or 4 (RGBA).</summary>
    public int FrameBytes => Width * Height * channels;

    /// <summary>Adds a frame: <see cref="FrameBytes"/> bytes, rows from the top.</summary>
    public void WriteFrame(ReadOnlySpan<byte> pixels)
    {
        if (finished) throw new InvalidOperationException("the animation is finished");
        if (pixels.Length != FrameBytes) throw new ArgumentException($"a frame of {Width} x {Height} has {FrameBytes} bytes, not {pixels.Length}", nameof(pixels));
        if (declaredFrames is { } n && Frames == n && !output.CanSeek)
            throw new InvalidOperationException($"the animation was declared with {n} frames");

        int x = 0, y = 0, w = Width, h = Height;
        if (previous is not null) (x, y, w, h) = Changed(previous, pixels);
        int stride = Width * channels;
        var data = PngWriter.PackRows(pixels, w, h, channels, level, filtered: true, offset: y * stride + x * channels, stride);

        // the first frame is the picture viewers without animation show; it covers the whole canvas
        var control = new byte[26];
        BinaryPrimitives.WriteInt32BigEndian(control.AsSpan(0), sequence++);
        BinaryPrimitives.WriteInt32BigEndian(control.AsSpan(4), w);
        BinaryPrimitives.WriteInt32BigEndian(control.AsSpan(8), h);
        BinaryPrimitives.WriteInt32BigEndian(control.AsSpan(12), x);
        BinaryPrimitives.WriteInt32BigEndian(control.AsSpan(16), y);
        BinaryPrimitives.WriteUInt16BigEndian(control.AsSpan(20), DelayNumerator);
        BinaryPrimitives.WriteUInt16BigEndian(control.AsSpan(22), DelayDenominator);
        control[24] = 0; // dispose: leave the frame as it is for the next one
        control[25] = 0; // blend: the rectangle replaces what was there
        PngWriter.Chunk(counted, "fcTL", control);
        if (Frames == 0) PngWriter.Chunk(counted, "IDAT", data);
        else
        {
            var framed = new byte[4 + data.Length];
            BinaryPrimitives.WriteInt32BigEndian(framed, sequence++);
            data.CopyTo(framed, 4);
            PngWriter.Chunk(counted, "fdAT", framed);
        }
        previous ??= new byte[FrameBytes];
        pixels.CopyTo(previous);
        Frames++;
    }

    /// <summary>
    /// Ends the file (and writes the true number of frames into its start, on a stream that can seek). Throws
    /// when no frame was written, or when a stream that cannot seek got another number of frames than declared.
    /// </summary>
    public void Finish()
    {
        if (finished) return;
        if (Frames == 0) throw new InvalidOperationException("an animation needs at least one frame");
        if (declaredFrames != Frames)
        {
            if (!output.CanSeek) throw new InvalidOperationException($"the animation was declared with {declaredFrames} frames but has {Frames}");
            long end = output.Position;
            output.Position = controlAt;
            WriteAnimationControl(output, Frames); // the same length: nothing after it moves
            output.Position = end;
        }
        PngWriter.Chunk(counted, "IEND", ReadOnlySpan<byte>.Empty);
        output.Flush();
        finished = true;
    }

    private void WriteAnimationControl(Stream to, int frames)
    {
        Span<byte> control = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(control, frames);
        BinaryPrimitives.WriteInt32BigEndian(control[4..], plays);
        PngWriter.Chunk(to, "acTL", control);
    }

    /// <summary>The smallest rectangle holding every pixel that differs from the frame before (one pixel when none does).</summary>
    private (int x, int y, int w, int h) Changed(byte[] before, ReadOnlySpan<byte> now)
    {
        int stride = Width * channels;
        int top = 0, bottom = Height - 1;
        while (top < Height && now.Slice(top * stride, stride).SequenceEqual(before.AsSpan(top * stride, stride))) top++;
        if (top == Height) return (0, 0, 1, 1);
        while (now.Slice(bottom * stride, stride).SequenceEqual(before.AsSpan(bottom * stride, stride))) bottom--;
        int left = Width, right = -1;
        for (int y = top; y <= bottom; y++)
        {
            var a = now.Slice(y * stride, stride);
            var b = before.AsSpan(y * stride, stride);
            int first = a.CommonPrefixLength(b);
            if (first == stride) continue;
            int last = stride - 1;
            while (a[last] == b[last]) last--;
            left = Math.Min(left, first / channels);
            right = Math.Max(right, last / channels);
        }
        return (left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Counts what goes through it.</summary>
    private sealed class CountingStream : Stream
    {
        private readonly Stream inner;
        public long Count;

        public CountingStream(Stream inner) => this.inner = inner;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            Count += buffer.Length;
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Count; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
