/*
 * Checks that a sprite is built only from a rectangle inside its texture with a positive scale,
 * and that its size is pixels divided by pixels per unit. The cases share one 64 x 32 texture,
 * whose name must appear in the refusals of bad rectangles.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Drawing;

public class SpriteTests
{
    private static readonly Texture2D Tex = new(64, 32) { Name = "sheet" };

    [Theory]
    [InlineData(0, 0, 64, 32, 100f)]
    [InlineData(60, 30, 4, 2, 1f)]
    public void Rectangles_inside_the_texture_make_sprites(int x, int y, int w, int h, float ppu)
    {
        var s = new Sprite(Tex, new RectInt(x, y, w, h), new Vector2(0.5f), ppu);
        Assert.Equal(new Vector2(w / ppu, h / ppu), s.size);
    }

    [Theory]
    [InlineData(0, 0, 128, 128, 100f)] // larger than the picture (a catalogue asking 128 x 128 of a small image)
    [InlineData(-1, 0, 8, 8, 100f)]
    [InlineData(60, 0, 8, 8, 100f)]
    [InlineData(0, 0, 0, 8, 100f)]
    [InlineData(0, 0, 8, 8, 0f)]
    [InlineData(0, 0, 8, 8, float.NaN)]
    public void Rectangles_outside_the_texture_or_a_bad_scale_are_refused(int x, int y, int w, int h, float ppu)
    {
        var e = Assert.Throws<ArgumentException>(() => new Sprite(Tex, new RectInt(x, y, w, h), new Vector2(0.5f), ppu));
        // NaN > 0 is false, so NaN expects the scale message, just as 0 does.
        Assert.Contains(ppu > 0 ? "sheet" : "pixels per unit", e.Message);
    }

    [Fact]
    public void A_rectangle_from_the_bottom_left_is_the_bottom_rows_of_the_texture()
    {
        var s = Sprite.FromBottomLeft(Tex, 0, 0, 16, 8, new Vector2(0.5f), 100);
        // Rect rows count from the top: 32 - 0 - 8 = 24.
        Assert.Equal(new RectInt(0, 24, 16, 8), s.rect);
    }
}
