using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Roomrise.Trials;

/// <summary>Small PNG files for the catalogue: a real image, and files whose header or chunks lie.</summary>
internal static class TinyPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write(new[] { r, g, b, (byte)255 });
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        return Assemble(width, height, packed.ToArray(), claimedDataLength: null);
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
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        if (claimedDataLength is uint claimed)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, claimed);
            png.Write(len);
            png.Write(Encoding.ASCII.GetBytes("IDAT"));
            png.Write(data);
            return png.ToArray();
        }
        Chunk(png, "IDAT", data);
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
