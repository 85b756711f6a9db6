/*
 * Checks Texture2D.Painted by counting how often its paint function runs. Solid supplies valid
 * pixel data, four equal bytes for each pixel. One test lets eight tasks race for the first read,
 * another makes the first paint fail, and the last asks for impossible sizes.
 */
namespace Roomrise.Engine.Tests.Drawing;

/// <summary>Textures whose pixels are painted when first read: their size at once, their paint once, on the reader's thread.</summary>
public class PaintedTextureTests
{
    private static byte[] Solid(int w, int h, byte value)
    {
        var px = new byte[w * h * 4];
        Array.Fill(px, value);
        return px;
    }

    [Fact]
    public async Task The_pixels_are_painted_on_the_first_read_and_once_however_many_threads_read_them()
    {
        int paints = 0;
        using var start = new ManualResetEventSlim();
        var t = Texture2D.Painted(3, 2, () =>
        {
            Interlocked.Increment(ref paints);
            Thread.Sleep(20); // long enough for the other readers to arrive while it paints
            return Solid(3, 2, 9);
        }, "late");
        // Reading the size, the name and IsPainted must not set off the paint, which the zero
        // count on the next line confirms.
        Assert.Equal((3, 2, "late", false), (t.width, t.height, t.Name, t.IsPainted));
        Assert.Equal(0, paints);

        // The readers wait at the gate until it is set, so they ask for the pixels at nearly the
        // same moment.
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => { start.Wait(); return t.Pixels; })).ToArray();
        start.Set();
        await Task.WhenAll(readers);
        Assert.Equal(1, paints);
        Assert.True(t.IsPainted);
        var got = await Task.WhenAll(readers);
        Assert.All(got, r => Assert.Same(got[0], r));
        Assert.Equal(Color.FromBytes(9, 9, 9, 9), t.GetPixel(2, 1));
        // writes go to the painted pixels, as on any texture
        t.SetPixel(0, 0, Color.red);
        Assert.Equal(Color.red, t.GetPixel(0, 0));
        Assert.Equal(1, paints);
    }

    /// <summary>
    /// A paint can fail by throwing, by returning the wrong length (5 bytes where 2 x 2 pixels need
    /// 16) or by returning null.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> BadPaints => new()
    {
        { "throws", () => throw new InvalidOperationException("no paint today") },
        { "too few bytes", () => new byte[5] },
        { "no bytes", () => null! },
    };

    [Theory, MemberData(nameof(BadPaints))]
    public void A_paint_that_fails_leaves_the_texture_unpainted_and_the_next_read_paints_again(string what, Func<byte[]> bad)
    {
        int tries = 0;
        // Only the first call uses the bad paint; a second one returns good pixels, so a
        // remembered failure would show up in the read below.
        var t = Texture2D.Painted(2, 2, () => ++tries == 1 ? bad() : Solid(2, 2, 200));
        Assert.ThrowsAny<Exception>(() => t.Pixels);
        Assert.False(t.IsPainted, what);
        Assert.Equal(Color.FromBytes(200, 200, 200, 200), t.GetPixel(1, 1));
        Assert.Equal(2, tries);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void A_painted_texture_needs_a_size(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture2D.Painted(w, h, () => Solid(1, 1, 0)));
}
