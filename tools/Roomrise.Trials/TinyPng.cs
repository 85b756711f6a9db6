using System.Buffers.Binary;
using System.Text;

namespace Roomrise.Trials;

/// <summary>Small PNG files for the catalogue: a real image, and files whose header or chunks lie.</summary>
internal static class TinyPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var texture = new Texture2D(width, height);
        for (int i = 0; i < texture.Pixels.Length; i += 4)
            (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (r, g, b, 255);
        return PngWriter.Encode(texture);
    }

    /// <summary>A header that says width x height, and a few bytes of data.</summary>
    public static byte[] HeaderOnly(int width, int height) =>
        Assemble(width, height, new byte[] { 0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 }, claimedDataLength: null);

    /// <summary>A 16 x 16 PNG whose data chunk claims <paramref name="claimed"/> bytes and whose file stops soon after.</summary>
    public static byte[] LyingChunk(uint claimed) =>
        Assemble(16, 16, new byte[] { 0x78, 0x9c }.Concat(Enumerable.Repeat((byte)0x55, 36)).ToArray(), claimed);

    private static byte[] Assemble(int width, int height, byte[] data, uint? claimedDataLength)
    {
        var png = new MemoryStream();
        PngWriter.WriteStart(png, width, height);
        if (claimedDataLength is uint claimed)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, claimed);
            png.Write(len);
            png.Write(Encoding.ASCII.GetBytes("IDAT"));
            png.Write(data);
            return png.ToArray();
        }
        PngWriter.Chunk(png, "IDAT", data);
        PngWriter.Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }
}
