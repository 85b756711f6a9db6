
/*
 * Checks PngWriter by decoding what it wrote and comparing the raw pixels, first in memory and
 * then through a file in a temporary folder.
 */
namespace Roomrise.Engine.Tests.Drawing;

public sealed class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 19)]
    public void A_written_picture_decodes_to_the_same_pixels_alpha_included(int width, int height)
    {
        var t = new Texture2D(width, height);
        // Alpha falls to 0 at x = 255, y = 0, where red is still 249 and blue 255, so colour must
        // survive under full transparency.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 7), (byte)(y * 13), (byte)(x ^ y), (byte)(255 - (x + y) % 256)));
        var back = Texture2D.Decode(PngWriter.Encode(t));
        Assert.Equal((width, height), (back.width, back.height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void Writing_to_a_file_replaces_it_whole_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("roomrise-png-").FullName;
        try
        {
            // The folder "sub" does not exist yet, so Write has to create it.
            var path = Path.Combine(dir, "sub", "p.png");
            PngWriter.Write(new Texture2D(4, 4), path);
            // Smaller than the first picture, so the second write must replace the file and not
            // just overwrite its beginning.
            var red = new Texture2D(2, 2);
            red.SetPixel(1, 1, Color.red);
            PngWriter.Write(red, path);
            Assert.Equal(red.Pixels, Texture2D.Decode(File.ReadAllBytes(path)).Pixels);
            Assert.Equal(new[] { "p.png" }, Directory.GetFiles(Path.Combine(dir, "sub")).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }
}
