using System.Numerics;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// How the game view sits in the window: scaled to fit the render size (framebuffer pixels, which differ from
/// window coordinates on high-DPI screens), centred, with bars on the two free sides.
/// </summary>
public readonly struct ViewMapping
{
    public readonly int ViewWidth, ViewHeight;
    /// <summary>Framebuffer pixels per game-view pixel.</summary>
    public readonly float Scale;
    /// <summary>Top-left of the view in framebuffer pixels.</summary>
    public readonly float OffsetX, OffsetY;
    /// <summary>Framebuffer pixels per window coordinate (1 unless high-DPI).</summary>
    public readonly float PixelRatioX, PixelRatioY;
    /// <summary>The window's size in window coordinates.</summary>
    public readonly float WindowWidth, WindowHeight;

    public ViewMapping(int viewWidth, int viewHeight, int renderWidth, int renderHeight, int screenWidth, int screenHeight)
    {
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        renderWidth = Math.Max(1, renderWidth);
        renderHeight = Math.Max(1, renderHeight);
        Scale = Math.Min(renderWidth / (float)viewWidth, renderHeight / (float)viewHeight);
        // whole pixels, so the view's texels are not all blurred across two columns
        OffsetX = MathF.Floor((renderWidth - viewWidth * Scale) * 0.5f);
        OffsetY = MathF.Floor((renderHeight - viewHeight * Scale) * 0.5f);
        PixelRatioX = screenWidth > 0 ? renderWidth / (float)screenWidth : 1f;
        PixelRatioY = screenHeight > 0 ? renderHeight / (float)screenHeight : 1f;
        WindowWidth = renderWidth / PixelRatioX;
        WindowHeight = renderHeight / PixelRatioY;
    }

    /// <summary>
    /// The mapping for a framebuffer of that size, window coordinates being the library's own ratio of render size
    /// to screen size (pointer positions are in its screen units): 1 unless the library draws at a higher DPI.
    /// </summary>
    public static ViewMapping ForFramebuffer(int viewWidth, int viewHeight, int framebufferWidth, int framebufferHeight,
        int renderWidth, int screenWidth, int renderHeight, int screenHeight)
    {
        float rx = renderWidth > 0 && screenWidth > 0 ? renderWidth / (float)screenWidth : 1f;
        float ry = renderHeight > 0 && screenHeight > 0 ? renderHeight / (float)screenHeight : 1f;
        return new ViewMapping(viewWidth, viewHeight, framebufferWidth, framebufferHeight,
            (int)MathF.Round(framebufferWidth / rx), (int)MathF.Round(framebufferHeight / ry));
    }

    public float DestWidth => ViewWidth * Scale;
    public float DestHeight => ViewHeight * Scale;

    /// <summary>A pointer position in window coordinates (origin top-left, y down) as game-view pixels (origin bottom-left, y up).</summary>
    public Vector2 WindowToView(Vector2 window)
    {
        float fx = window.X * PixelRatioX, fy = window.Y * PixelRatioY;
        return new Vector2((fx - OffsetX) / Scale, ViewHeight - (fy - OffsetY) / Scale);
    }

    /// <summary>A game-view pixel (origin bottom-left, y up) in window coordinates.</summary>
    public Vector2 ViewToWindow(Vector2 view) =>
        new((OffsetX + view.X * Scale) / PixelRatioX, (OffsetY + (ViewHeight - view.Y) * Scale) / PixelRatioY);
}
