/*
 * Walks a PNG file once from front to back, testing each chunk's length and checksum before using
 * its content. An fcTL chunk opens a frame, IDAT or fdAT chunks collect its packed data, and the
 * next fcTL or IEND closes it through EndFrame. EndFrame unpacks the data with Inflate and
 * Unfilter, draws it on a canvas shared by all frames and stores a copy. The totals are compared
 * after IEND, so a caller gets a complete result or an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Roomrise.TestSupport;

/// <summary>
/// An animated PNG read back strictly, for tests of what writes one: the chunks' order and checksums, the
/// sequence numbers, each frame's rectangle and time, and every frame put together as a viewer shows it
/// (RGBA, rows from the top). Anything that breaks the format throws <see cref="InvalidDataException"/>.
/// Written apart from the game's encoder, so that the two cannot share a fault.
/// </summary>
public sealed class AnimatedPng
{
    /// <summary>
    /// The rectangle is the part this frame redrew, but Canvas holds the whole picture, width x
    /// height x 4 bytes, as shown before the frame is disposed of.
    /// </summary>
    public sealed record Frame(int X, int Y, int Width, int Height, int DelayNumerator, int DelayDenominator, byte Dispose, byte Blend, byte[] Canvas)
    {
        /// <summary>
        /// A denominator of 0 counts as 100, as the format lays down: 5 over 0 is 0.05 s.
        /// </summary>
        public double Seconds => DelayDenominator == 0 ? DelayNumerator / 100.0 : DelayNumerator / (double)DelayDenominator;
    }

    public int Width { get; private init; }
    public int Height { get; private init; }
    public int ColorType { get; private init; }
    public int DeclaredFrames { get; private init; }
    public int Plays { get; private init; }
    public List<Frame> Frames { get; } = new();
    /// <summary>The chunk types in file order.</summary>
    public List<string> Chunks { get; } = new();

    public static AnimatedPng Read(string path) => Read(File.ReadAllBytes(path));

    public static AnimatedPng Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG signature");
        // The value -1 marks what has not been read yet, which is how a missing acTL is noticed at
        // the end. The fcTL and fdAT chunks share the one sequence counter.
        int at = 8, width = 0, height = 0, colorType = -1, declared = -1, plays = 0, nextSequence = 0;
        var chunks = new List<string>();
        (int x, int y, int w, int h, int num, int den, byte dispose, byte blend)? control = null;
        var data = new MemoryStream();
        byte[]? canvas = null;
        var frames = new List<Frame>();
        bool ended = false;

        // Closes the open frame, if there is one. Nothing in the file marks a frame's end, so this
        // runs when the next fcTL or IEND arrives, and at the first fcTL it finds no control and
        // returns.
        void EndFrame()
        {
            if (control is not { } c) return;
            if (data.Length == 0) throw new InvalidDataException("a frame control without image data");
            int channels = colorType == 6 ? 4 : 3;
            var pixels = Unfilter(Inflate(data.ToArray()), c.w, c.h, channels);
            canvas ??= new byte[width * height * 4];
            // Copied before drawing, because disposal 2 puts back the picture as it was without
            // this frame.
            var before = (byte[])canvas.Clone();
            for (int y = 0; y < c.h; y++)
                for (int x = 0; x < c.w; x++)
                {
                    // One index into the frame's pixels, one into the canvas. For pixel (1, 1) of
                    // an RGB frame 2 wide, placed at (4, 5) on a picture 10 wide, s = (2 + 1) * 3
                    // = 9 and d = (6 * 10 + 5) * 4 = 260.
                    int s = (y * c.w + x) * channels, d = ((c.y + y) * width + c.x + x) * 4;
                    byte r = pixels[s], g = pixels[s + 1], b = pixels[s + 2], a = channels == 4 ? pixels[s + 3] : (byte)255;
                    // Blend 0 replaces the pixel, alpha included. An opaque pixel gives the same
                    // result either way, and with blending a fully transparent one leaves the
                    // canvas alone.
                    if (c.blend == 0 || a == 255) (canvas[d], canvas[d + 1], canvas[d + 2], canvas[d + 3]) = (r, g, b, a);
                    else if (a > 0)
                    {
                        // source over, with straight alpha
                        float sa = a / 255f, da = canvas[d + 3] / 255f, oa = sa + da * (1 - sa);
                        // The alpha is above 0 here, so oa is too and the division holds. White at
                        // alpha 128 over opaque black: 255 * 128 / 255 / 1 = 128.
                        byte Mix(byte sc, byte dc) => (byte)MathF.Round((sc * sa + dc * da * (1 - sa)) / oa);
                        (canvas[d], canvas[d + 1], canvas[d + 2], canvas[d + 3]) = (Mix(r, canvas[d]), Mix(g, canvas[d + 1]), Mix(b, canvas[d + 2]), (byte)MathF.Round(oa * 255));
                    }
                }
            // The canvas goes on changing with later frames, so each frame needs its own copy,
            // taken before disposal.
            frames.Add(new Frame(c.x, c.y, c.w, c.h, c.num, c.den, c.dispose, c.blend, (byte[])canvas.Clone()));
            // what the next frame is drawn over
            if (c.dispose == 1)
                for (int y = 0; y < c.h; y++) Array.Clear(canvas, ((c.y + y) * width + c.x) * 4, c.w * 4);
            else if (c.dispose == 2) canvas = before;
            // Both resets matter: with the data emptied, an fcTL that gets no image data is caught
            // when the next one closes it.
            control = null;
            data.SetLength(0);
        }

        while (!ended)
        {
            // Even an empty chunk takes 12 bytes: length, type and checksum, 4 each.
            if (at + 12 > file.Length) throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The sum is made in long, so a length near the int limit can't wrap round and pass.
            if (length < 0 || at + 12L + length > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            string type = Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The checksum covers the type and the body but not the length field, hence the start
            // at 4.
            if (crc != Crc(file.AsSpan(at + 4, 4 + length))) throw new InvalidDataException($"the checksum of {type} is wrong");
            at += 12 + length;
            chunks.Add(type);
            // A type without a case is passed over, though its checksum has been tested and Chunks
            // lists it.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[9] is not (2 or 6) || body[10] != 0 || body[11] != 0 || body[12] != 0)
                        throw new InvalidDataException("only 8-bit RGB or RGBA, not interlaced, is read here");
                    colorType = body[9];
                    break;
                case "acTL":
                    if (frames.Count > 0 || data.Length > 0) throw new InvalidDataException("acTL after image data");
                    declared = BinaryPrimitives.ReadInt32BigEndian(body);
                    plays = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    break;
                case "fcTL":
                    // Must come before control is replaced, or the previous frame would be drawn
                    // with the new rectangle.
                    EndFrame();
                    // In a file of two frames with one data chunk each, the numbers run fcTL 0,
                    // fcTL 1, fdAT 2; IDAT carries none.
                    if (BinaryPrimitives.ReadInt32BigEndian(body) != nextSequence++) throw new InvalidDataException("fcTL out of sequence");
                    // The chunk stores width and height before x and y; the tuple puts x and y
                    // first, so Item1 to Item4 are x, y, width, height.
                    var fc = (BinaryPrimitives.ReadInt32BigEndian(body[12..]), BinaryPrimitives.ReadInt32BigEndian(body[16..]),
                        BinaryPrimitives.ReadInt32BigEndian(body[4..]), BinaryPrimitives.ReadInt32BigEndian(body[8..]),
                        (int)BinaryPrimitives.ReadUInt16BigEndian(body[20..]), (int)BinaryPrimitives.ReadUInt16BigEndian(body[22..]), body[24], body[25]);
                    // Touching the edge is allowed: x 6 with width 4 fits a picture 10 wide, x 7
                    // does not.
                    if (fc.Item3 <= 0 || fc.Item4 <= 0 || fc.Item1 < 0 || fc.Item2 < 0 || fc.Item1 + fc.Item3 > width || fc.Item2 + fc.Item4 > height)
                        throw new InvalidDataException("a frame's rectangle is not inside the picture");
                    // EndFrame has already added any earlier frame, so the count is 0 only at the
                    // first fcTL.
                    if (frames.Count == 0 && (fc.Item1, fc.Item2, fc.Item3, fc.Item4) != (0, 0, width, height))
                        throw new InvalidDataException("the first frame must cover the picture");
                    control = fc;
                    break;
                case "IDAT":
                    if (frames.Count > 0) throw new InvalidDataException("IDAT after the first frame");
                    // Several chunks may carry one frame; their bodies are joined, since together
                    // they form a single zlib stream.
                    data.Write(body);
                    break;
                case "fdAT":
                    // Refused when no frame is open, and also while the first frame has no IDAT
                    // data yet.
                    if (control is null || frames.Count == 0 && data.Length == 0) throw new InvalidDataException("fdAT without its frame control");
                    if (BinaryPrimitives.ReadInt32BigEndian(body) != nextSequence++) throw new InvalidDataException("fdAT out of sequence");
                    // The first 4 bytes are the sequence number and must stay out of the zlib
                    // stream.
                    data.Write(body[4..]);
                    break;
                case "IEND":
                    // The last frame has no fcTL after it, so it is closed here.
                    EndFrame();
                    ended = true;
                    break;
            }
        }
        if (at != file.Length) throw new InvalidDataException("bytes after IEND");
        if (declared < 0) throw new InvalidDataException("no acTL: not animated");
        if (declared != frames.Count) throw new InvalidDataException($"acTL says {declared} frames, the file has {frames.Count}");
        var png = new AnimatedPng { Width = width, Height = height, ColorType = colorType, DeclaredFrames = declared, Plays = plays };
        png.Frames.AddRange(frames);
        png.Chunks.AddRange(chunks);
        return png;
    }

    private static byte[] Inflate(byte[] packed)
    {
        using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int row = w * bpp;
        // Each row is one filter byte plus its pixels: 2 x 2 in RGB must unpack to (6 + 1) * 2 =
        // 14 bytes, of which 12 are kept.
        if (raw.Length != (row + 1) * h) throw new InvalidDataException($"a frame of {w} x {h} unpacks to {raw.Length} bytes");
        var pixels = new byte[row * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (row + 1)];
            for (int i = 0; i < row; i++)
            {
                // The neighbours to the left, above and above left are read from restored pixels,
                // so rows and bytes must be handled in this order. Outside the frame they count as
                // 0.
                int a = i >= bpp ? pixels[y * row + i - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * row + i] : 0;
                int c = y > 0 && i >= bpp ? pixels[(y - 1) * row + i - bpp] : 0;
                // Used by filter 4, which takes the neighbour nearest to p, ties going to a, then
                // b. With a = 10, b = 20, c = 15, p is 15 and c wins.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {filter} does not exist"),
                };
                // The cast keeps the low eight bits, as the filters need: 250 + 10 = 260 becomes
                // 4.
                pixels[y * row + i] = (byte)(raw[y * (row + 1) + 1 + i] + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest, without a table: it starts
    /// with all bits set and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
