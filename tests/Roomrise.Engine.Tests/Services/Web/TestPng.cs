using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Roomrise.Engine.Tests.Services.Web;

/// <summary>Writes small RGBA PNG files for decode and download tests, and PNG headers that claim any size.</summary>
internal static class TestPng
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write(new[] { r, g, b, a });
            }
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        return Assemble(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header says width x height, followed by data that is not an image of that size.</summary>
    public static byte[] HeaderOnly(int width, int height) => Assemble(width, height, new byte[] { 0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 });

    /// <summary>
    /// A 79-byte PNG of 16 x 16 pixels whose data chunk claims <paramref name="claimed"/> bytes, of which the file holds 38
    /// (no checksum, no end chunk after it: the file simply stops).
    /// </summary>
    public static byte[] LyingDataChunk(uint claimed)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), 16);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 16);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, claimed);
        png.Write(len);
        png.Write(Encoding.ASCII.GetBytes("IDAT"));
        png.Write(new byte[] { 0x78, 0x9c }.Concat(Enumerable.Repeat((byte)0x55, 36)).ToArray());
        return png.ToArray();
    }

    /// <summary>The start of a baseline JPEG whose frame header says width x height, and nothing after it.</summary>
    public static byte[] JpegHeaderOnly(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08 };
        b.AddRange(new[] { (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)3 });
        for (byte c = 1; c <= 3; c++) b.AddRange(new byte[] { c, 0x11, 0x00 });
        b.AddRange(new byte[] { 0xFF, 0xD9 });
        return b.ToArray();
    }

    /// <summary>A PNG with a header that says width x height and no image data at all.</summary>
    public static byte[] WithoutData(int width, int height) => Assemble(width, height, null);

    private static byte[] Assemble(int width, int height, byte[]? idat)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        if (idat != null) Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
