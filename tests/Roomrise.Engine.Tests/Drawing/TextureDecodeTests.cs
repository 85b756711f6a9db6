/*
 * Feeds generated PNG, JPEG and junk bytes to Texture2D.Decode and checks the pixels that come out
 * or the InvalidDataException that refuses them. Good images prove size, channel order and row
 * order. The refused ones come as two tables: plainly unusable bytes, and bytes whose header or
 * chunk length claims more than they hold, where the message must name the claim.
 */
using System.Text;

namespace Roomrise.Engine.Tests.Drawing;

public class TextureDecodeTests
{
    /// <summary>
    /// With withData false the pixel function is never called, so those cases can pass a dummy.
    /// </summary>
    private static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel, bool withData = true) =>
        withData ? TestPng.Encode(width, height, pixel) : TestPng.WithoutData(width, height);

    [Fact]
    public void A_png_decodes_to_its_pixels_rows_from_the_top()
    {
        var bytes = Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(255 - x)));
        var t = Texture2D.Decode(bytes, "icon");
        Assert.Equal((3, 2, "icon"), (t.width, t.height, t.Name));
        // At x 2, y 0 the formula gives 200, 0, 7 and 255 - 2 = 253; four different values expose
        // swapped channels, and the y 1 check below exposes flipped rows.
        Assert.Equal(Color.FromBytes(200, 0, 7, 253), t.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(100, 200, 7, 254), t.GetPixel(1, 1));
        var sprite = Sprite.Create(t, 100);
        Assert.Equal(0.03f, sprite.size.X, 5);
    }

    /// <summary>
    /// The labels matter: those starting with "too" must also get a message containing "refused".
    /// </summary>
    public static TheoryData<string, byte[]> BadImages() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", Encoding.UTF8.GetBytes("<html>404 Not Found</html>") },
        { "too wide", Png(5000, 4, (_, _) => default, withData: false) },
        { "too tall", Png(4, 4097, (_, _) => default, withData: false) },
        { "header only", Png(16, 16, (_, _) => default, withData: false) },
        { "cut short", Png(64, 64, (x, y) => ((byte)x, (byte)y, 0, 255))[..120] },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bytes_that_are_no_usable_image_are_refused_with_a_clear_error(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        if (what.StartsWith("too")) Assert.Contains("refused", e.Message);
    }

    /// <summary>
    /// 4096 x 4096 must get past the size check and fail on its data instead, so 4096 is still an
    /// allowed side. 0xFFFFFFF0 does not fit a signed int, so the message shows the length must be
    /// kept unsigned.
    /// </summary>
    public static TheoryData<string, byte[], string> LyingImages() => new()
    {
        // what the bytes claim, the bytes, what the refusal must say
        { "a 20000 x 20000 PNG", TestPng.HeaderOnly(20000, 20000), "20000 x 20000 pixels refused: too large" },
        { "a 20000 x 20000 JPEG", TestPng.JpegHeaderOnly(20000, 20000), "20000 x 20000 pixels refused: too large" },
        { "a PNG as wide as a PNG can say", TestPng.HeaderOnly(int.MaxValue, 1), "refused: too large" },
        { "a data chunk of 1 GiB in 79 bytes", TestPng.LyingDataChunk(0x3FFFFFF0), "its IDAT chunk claims 1073741808 bytes" },
        { "a data chunk of 4 GiB in 79 bytes", TestPng.LyingDataChunk(0xFFFFFFF0), "its IDAT chunk claims 4294967280 bytes" },
        { "4096 x 4096 pixels from 8 bytes of data", TestPng.HeaderOnly(4096, 4096), "too few for 4096 x 4096 pixels" },
        { "a GIF", Encoding.ASCII.GetBytes("GIF89a\x01\x00\x01\x00\x00\x00\x00;"), "not a PNG or JPEG image" },
    };

    [Theory]
    [MemberData(nameof(LyingImages))]
    public void An_image_that_claims_more_than_it_holds_is_refused_saying_what_is_wrong(string what, byte[] bytes, string says)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(bytes));
        Assert.True(e.Message.Contains(says, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>A JPEG of one colour, written by the window library's encoder (no window needed).</summary>
    private static byte[] Jpeg(int width, int height, Raylib_cs.Color color)
    {
        // The encoder picks its format from the .jpg extension, and the Guid keeps runs at the
        // same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"roomrise-{Guid.NewGuid():N}.jpg");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = Raylib_cs.Raylib.GenImageColor(width, height, color);
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            // The image is native memory that no garbage collector frees, so it is released even
            // when the export assertion fails.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_jpeg_decodes_and_an_oversized_one_is_refused_from_its_header()
    {
        var t = Texture2D.Decode(Jpeg(16, 8, new Raylib_cs.Color(200, 40, 30, 255)));
        Assert.Equal((16, 8), (t.width, t.height));
        var c = t.GetPixel(8, 4);
        // JPEG is lossy, so colours may be off by 0.05, about 12 of 255 levels; it has no alpha,
        // so that must be exactly 1.
        Assert.True(Math.Abs(c.r - 200 / 255f) < 0.05f && Math.Abs(c.g - 40 / 255f) < 0.05f && c.a == 1f, $"got {c}");

        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(Jpeg(4100, 2, new Raylib_cs.Color(0, 0, 0, 255))));
        Assert.Contains("refused", e.Message);
    }
}
