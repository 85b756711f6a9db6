using System.Numerics;

namespace Roomrise.Engine.Tests.Widgets;

public class ImageTests
{
    [Theory]
    [InlineData(64, 32, 0, 0, 200, 200, 0, 50, 200, 100)]   // wide sprite in a square: bands above and below
    [InlineData(32, 64, 0, 0, 200, 200, 50, 0, 100, 200)]   // tall sprite: bands left and right
    [InlineData(32, 32, -100, -50, 200, 100, -50, -50, 100, 100)]
    public void Keeping_the_sprites_shape_draws_it_centred_as_large_as_fits(int tw, int th,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var image = new GameObject("Icon").AddComponent<Image>();
        image.sprite = Sprite.Create(new Texture2D(tw, th), 100);
        var box = new Rect(x, y, w, h);
        Assert.Equal(box, image.DrawRect(box)); // stretched unless asked
        image.preserveAspect = true;
        Assert.Equal(new Rect(ex, ey, ew, eh), image.DrawRect(box));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)] // a bad value leaves the fill as it was
    public void The_fill_amount_is_held_within_0_and_1(float given, float expected)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var image = new GameObject("Ring").AddComponent<Image>();
        image.fillAmount = given;
        Assert.Equal(expected, image.fillAmount);
    }
}
