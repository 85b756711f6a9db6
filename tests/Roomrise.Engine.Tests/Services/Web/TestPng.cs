using System.Buffers.Binary;
using System.Text;

namespace Roomrise.Engine.Tests.Services.Web;

/// <summary>Writes small RGBA PNG files for decode and download tests, and PNG headers that claim any size.</summary>
internal static class TestPng
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = (y * width + x) * 4; // in file order: the first row written is y = 0
                (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (r, g, b, a);
            }
        return PngWriter.Encode(texture);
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
        PngWriter.WriteStart(png, 16, 16);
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
        PngWriter.WriteStart(png, width, height);
        if (idat != null) PngWriter.Chunk(png, "IDAT", idat);
        PngWriter.Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }
}
