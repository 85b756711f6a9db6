using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Writes a texture as an 8-bit RGBA PNG (no filter, zlib-packed), readable by <see cref="Texture2D.Decode"/>
/// and by any image viewer. For pictures the game paints and ships as files. The signature, header, chunk and
/// row-packing writers are public too: the animated writer (<see cref="ApngWriter"/>) is made of them, and tests
/// and the trials put together files whose header or chunks lie with them.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The PNG colour types written here: 8 bits a channel, with or without alpha.</summary>
    public const byte Rgb = 2, Rgba = 6;

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        var png = new MemoryStream();
        WriteStart(png, w, h);
        Chunk(png, "IDAT", PackRows(texture.Pixels, w, h, 4, CompressionLevel.Optimal, filtered: false));
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Writes the PNG through a temporary file, so a reader never sees half a picture.</summary>
    public static void Write(Texture2D texture, string path)
    {
        var bytes = Encode(texture);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.Write(path, bytes, durable: false);
    }

    /// <summary>The signature and the header chunk of an 8-bit RGBA picture of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static void WriteStart(Stream s, int width, int height) => WriteStart(s, width, height, Rgba);

    /// <summary>The signature and the header chunk of an 8-bit picture of that colour type (<see cref="Rgb"/> or <see cref="Rgba"/>).</summary>
    public static void WriteStart(Stream s, int width, int height, byte colorType)
    {
        if (colorType is not (Rgb or Rgba)) throw new ArgumentOutOfRangeException(nameof(colorType), "only 8-bit RGB and RGBA are written");
        s.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = colorType;
        Chunk(s, "IHDR", header);
    }

    /// <summary>One chunk: its length, type, data and checksum.</summary>
    public static void Chunk(Stream s, string type, byte[] data) => Chunk(s, type, data.AsSpan());

    /// <summary>One chunk: its length, type, data and checksum.</summary>
    public static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        if (type.Length != 4) throw new ArgumentException("a chunk's type has four letters", nameof(type));
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        Encoding.ASCII.GetBytes(type, four);
        s.Write(four);
        uint crc = Crc32(four, 0xFFFFFFFF);
        s.Write(data);
        crc = Crc32(data, crc) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    /// <summary>
    /// The zlib-packed image data of a rectangle of pixels (<paramref name="channels"/> bytes each, rows from the
    /// top, <paramref name="stride"/> bytes apart in <paramref name="pixels"/>, starting at <paramref name="offset"/>).
    /// <paramref name="filtered"/> picks each row's filter (the one whose bytes sum smallest, as the usual encoders
    /// do), which packs drawn pictures far smaller; otherwise every row is left unfiltered.
    /// </summary>
    public static byte[] PackRows(ReadOnlySpan<byte> pixels, int width, int height, int channels, CompressionLevel level, bool filtered,
        int offset = 0, int stride = -1)
    {
        if (stride < 0) stride = width * channels;
        int row = width * channels;
        // the filtered rows whole, then packed in one go (so a picture packs to the same bytes however it was cut)
        var raw = new byte[(row + 1) * height];
        var best = filtered ? new byte[row + 1] : Array.Empty<byte>();
        var trial = filtered ? new byte[row + 1] : Array.Empty<byte>();
        for (int y = 0; y < height; y++)
        {
            var cur = pixels.Slice(offset + y * stride, row);
            var into = raw.AsSpan(y * (row + 1), row + 1);
            if (!filtered)
            {
                into[0] = 0; // filter: none
                cur.CopyTo(into[1..]);
                continue;
            }
            var prev = y > 0 ? pixels.Slice(offset + (y - 1) * stride, row) : ReadOnlySpan<byte>.Empty;
            long bestSum = long.MaxValue;
            for (byte f = 0; f <= 4; f++)
            {
                if (y == 0 && f is 2 or 4) continue; // with no row above, up is none and Paeth is sub
                long sum = Filter(f, cur, prev, channels, trial);
                if (sum >= bestSum) continue;
                bestSum = sum;
                (best, trial) = (trial, best);
            }
            best.CopyTo(into);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, level, leaveOpen: true)) z.Write(raw);
        return packed.ToArray();
    }

    /// <summary>Filters one row into <paramref name="into"/> (filter byte first); gives the sum of the bytes taken as signed.</summary>
    private static long Filter(byte filter, ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, int bpp, byte[] into)
    {
        into[0] = filter;
        var o = into.AsSpan(1, cur.Length);
        int n = cur.Length, first = Math.Min(bpp, n);
        long sum = 0;
        switch (filter)
        {
            case 0:
                cur.CopyTo(o);
                break;
            case 1:
                for (int i = 0; i < first; i++) o[i] = cur[i];
                for (int i = first; i < n; i++) o[i] = (byte)(cur[i] - cur[i - bpp]);
                break;
            case 2:
                for (int i = 0; i < n; i++) o[i] = (byte)(cur[i] - prev[i]);
                break;
            case 3:
                if (prev.IsEmpty)
                {
                    for (int i = 0; i < first; i++) o[i] = cur[i];
                    for (int i = first; i < n; i++) o[i] = (byte)(cur[i] - (cur[i - bpp] >> 1));
                }
                else
                {
                    for (int i = 0; i < first; i++) o[i] = (byte)(cur[i] - (prev[i] >> 1));
                    for (int i = first; i < n; i++) o[i] = (byte)(cur[i] - ((cur[i - bpp] + prev[i]) >> 1));
                }
                break;
            default:
                for (int i = 0; i < first; i++) o[i] = (byte)(cur[i] - prev[i]); // Paeth with nothing to the left is up
                for (int i = first; i < n; i++) o[i] = (byte)(cur[i] - Paeth(cur[i - bpp], prev[i], prev[i - bpp]));
                break;
        }
        foreach (var v in o) sum += v < 128 ? v : 256 - v;
        return sum;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(ReadOnlySpan<byte> data, uint c)
    {
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }
}
