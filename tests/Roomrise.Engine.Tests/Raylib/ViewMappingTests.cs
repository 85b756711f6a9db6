using System.Numerics;

namespace Roomrise.Engine.Tests.Raylib;

public class ViewMappingTests
{
    // render size (framebuffer pixels), screen size (window coordinates), a window point, the game-view pixel expected
    [Theory]
    [InlineData(540, 960, 540, 960, 0, 960, 0, 0)]          // same shape: bottom-left corner
    [InlineData(540, 960, 540, 960, 270, 480, 270, 480)]    // centre
    [InlineData(1080, 1920, 1080, 1920, 1080, 0, 540, 960)] // twice the size: top-right corner
    [InlineData(1280, 720, 1280, 720, 437, 720, 0, 0)]    // wide window: bars left and right
    [InlineData(1280, 720, 1280, 720, 842, 0, 540, 960)]
    [InlineData(1280, 720, 1280, 720, 0, 360, -582.667, 480)] // in the left bar: outside the view
    [InlineData(540, 1200, 540, 1200, 0, 1080, 0, 0)]        // tall window: bars above and below
    [InlineData(540, 1200, 540, 1200, 540, 120, 540, 960)]
    [InlineData(1080, 1920, 540, 960, 0, 960, 0, 0)]         // high-DPI: twice the pixels per window coordinate
    [InlineData(1080, 1920, 540, 960, 135, 240, 135, 720)]
    [InlineData(2560, 1440, 1280, 720, 640, 360, 270, 480)] // high-DPI and wide
    public void Window_points_map_to_game_view_pixels(int rw, int rh, int sw, int sh, float wx, float wy, float vx, float vy)
    {
        var m = new ViewMapping(540, 960, rw, rh, sw, sh);
        var v = m.WindowToView(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 2);
        Assert.Equal(vy, v.Y, 2);
        var back = m.ViewToWindow(v);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 405, 720, 437, 0)]
    [InlineData(540, 1200, 540, 960, 0, 120)]
    [InlineData(0, 0, 0.5625, 1, 0, 0)] // a minimised window has no size; nothing divides by zero
    public void The_view_is_fitted_and_centred(int rw, int rh, float destW, float destH, float offX, float offY)
    {
        var m = new ViewMapping(540, 960, rw, rh, rw, rh);
        Assert.Equal(destW, m.DestWidth, 3);
        Assert.Equal(destH, m.DestHeight, 3);
        Assert.Equal(offX, m.OffsetX, 3);
        Assert.Equal(offY, m.OffsetY, 3);
    }
}
