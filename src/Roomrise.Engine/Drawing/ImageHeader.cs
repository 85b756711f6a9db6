using System.Buffers.Binary;
using System.Text;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Reads what a PNG or JPEG says about itself before any decoder is handed the bytes: its kind, its size, and for a
/// PNG that its chunks fit in the file and its image data can hold that many pixels at all. The decoder sizes its
/// buffers from these claims, so a lying header (a chunk that claims a gigabyte in a 79-byte file, a picture of
/// 20000 x 20000 pixels) is refused here with a message that says what is wrong, never met with the allocation.
/// </summary>
internal static class ImageHeader
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Deflate packs at most about 1032 bytes into one; image data shorter than that could not fill the picture.</summary>
    private const long MaxDeflateRatio = 1032;

    /// <summary>Checks the bytes; an <see cref="InvalidDataException"/> says why they are refused.</summary>
    public static (int width, int height) Check(byte[] bytes, int maxSide)
    {
        long width, height, rawBytes = 0, data = long.MaxValue;
        if (bytes.AsSpan().StartsWith(PngSignature)) (width, height, rawBytes, data) = CheckPng(bytes);
        else if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) (width, height) = JpegSize(bytes);
        else throw new InvalidDataException("not a PNG or JPEG image");
        if (width <= 0 || height <= 0) throw new InvalidDataException($"image of {width} x {height} pixels refused: it has no pixels");
        if (width > maxSide || height > maxSide)
            throw new InvalidDataException($"image of {width} x {height} pixels refused: too large (at most {maxSide} x {maxSide})");
        // twice the bound leaves room for interlaced pictures, whose rows take a little more
        if (data != long.MaxValue && rawBytes > 2 * (data * MaxDeflateRatio + 4096))
            throw Broken($"its {data} bytes of image data are too few for {width} x {height} pixels");
        return ((int)width, (int)height);
    }

    private static (long width, long height, long rawBytes, long data) CheckPng(byte[] b)
    {
        int at = PngSignature.Length;
        long width = -1, height = -1, rawBytes = 0, data = 0;
        bool first = true;
        while (true)
        {
            if (b.Length - at < 12) throw Broken("it ends before its last chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
            string type = Encoding.ASCII.GetString(b, at + 4, 4);
            long left = b.Length - at - 12L;
            if (length > left)
                throw Broken($"its {Printable(type)} chunk claims {length} bytes, the file has {left} left");
            var body = b.AsSpan(at + 8, (int)length);
            if (first)
            {
                if (type != "IHDR" || length != 13) throw Broken("it does not start with its header chunk");
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                int bits = body[8], channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0 || bits is not (1 or 2 or 4 or 8 or 16)) throw Broken("its header names no known pixel format");
                if (width <= 1 << 16 && height <= 1 << 16) rawBytes = height * (1 + (width * channels * bits + 7) / 8);
                first = false;
            }
            else if (type == "IDAT") data += length;
            else if (type == "IEND") break;
            at += 12 + (int)length;
        }
        return (width, height, rawBytes, data);
    }

    private static (int, int) JpegSize(byte[] b)
    {
        int at = 2;
        while (at + 4 <= b.Length)
        {
            if (b[at] != 0xFF) throw Broken("its markers are out of order");
            byte marker = b[at + 1];
            if (marker == 0xFF) { at++; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 2));
            if (length < 2 || at + 2 + length > b.Length) throw Broken("a segment runs past the end of the file");
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 8) throw Broken("its frame header is cut short");
                int height = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 5));
                int width = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 7));
                return (width, height);
            }
            if (marker is 0xDA or 0xD9) break; // image data before any frame header
            at += 2 + length;
        }
        throw Broken("it has no frame header");
    }

    private static InvalidDataException Broken(string why) => new($"image could not be decoded: {why}");

    private static string Printable(string type) => type.All(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z') ? type : "unnamed";
}
