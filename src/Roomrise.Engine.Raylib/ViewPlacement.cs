using System.Numerics;
using Raylib_cs;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Where the game view is drawn: into an offscreen target of its own (screenshots), or straight into its
/// letterboxed place in the window. The game draws in game-view pixels (origin top-left, y down); this takes
/// them to the current drawing units (the target's pixels, or the window's framebuffer pixels) and clips in
/// those pixels to the view's own rectangle.
/// </summary>
public readonly struct ViewPlacement
{
    /// <summary>Game-view pixels to drawing units.</summary>
    public readonly Matrix3x2 ToDrawing;
    private readonly float pixelScaleX, pixelScaleY, pixelOffsetX, pixelOffsetY;
    private readonly int framebufferHeight;
    /// <summary>The view's rectangle in framebuffer pixels (origin top-left).</summary>
    public readonly int Left, Top, Width, Height;

    private ViewPlacement(Matrix3x2 toDrawing, float sx, float sy, float ox, float oy, int framebufferHeight, int left, int top, int width, int height)
    {
        ToDrawing = toDrawing;
        pixelScaleX = sx;
        pixelScaleY = sy;
        pixelOffsetX = ox;
        pixelOffsetY = oy;
        this.framebufferHeight = framebufferHeight;
        Left = left;
        Top = top;
        Width = width;
        Height = height;
    }

    /// <summary>The whole of a target of that size, the view stretched over it.</summary>
    public static ViewPlacement Target(int viewWidth, int viewHeight, int targetWidth, int targetHeight)
    {
        float sx = targetWidth / (float)viewWidth, sy = targetHeight / (float)viewHeight;
        return new ViewPlacement(Matrix3x2.CreateScale(sx, sy), sx, sy, 0, 0, targetHeight, 0, 0, targetWidth, targetHeight);
    }

    /// <summary>The view's letterboxed place in the window, as the mapping sets it, drawn in framebuffer pixels.</summary>
    public static ViewPlacement Window(in ViewMapping mapping, int framebufferHeight)
    {
        float s = mapping.Scale;
        var toDrawing = Matrix3x2.CreateScale(s, s) * Matrix3x2.CreateTranslation(mapping.OffsetX, mapping.OffsetY);
        int w = Math.Max(1, (int)MathF.Round(mapping.DestWidth)), h = Math.Max(1, (int)MathF.Round(mapping.DestHeight));
        return new ViewPlacement(toDrawing, s, s, mapping.OffsetX, mapping.OffsetY, Math.Max(1, framebufferHeight), (int)mapping.OffsetX, (int)mapping.OffsetY, w, h);
    }

    /// <summary>
    /// Draws only inside that box of game-view pixels (origin top-left, y down) from here on, and never outside
    /// the view. Draws batched so far are flushed first, under the clip they were made with.
    /// </summary>
    public void Clip(float x0, float top, float x1, float bottom)
    {
        int l = (int)MathF.Floor(x0 * pixelScaleX + pixelOffsetX), r = (int)MathF.Ceiling(x1 * pixelScaleX + pixelOffsetX);
        int t = (int)MathF.Floor(top * pixelScaleY + pixelOffsetY), b = (int)MathF.Ceiling(bottom * pixelScaleY + pixelOffsetY);
        ClipPixels(Math.Max(l, Left), Math.Max(t, Top), Math.Min(r, Left + Width), Math.Min(b, Top + Height));
    }

    /// <summary>Draws only inside the view.</summary>
    public void ClipToView() => ClipPixels(Left, Top, Left + Width, Top + Height);

    /// <summary>Framebuffer pixels, origin top-left; the graphics library counts rows from the bottom.</summary>
    public void ClipPixels(int left, int top, int right, int bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int y = framebufferHeight - Math.Max(top, bottom), w = Math.Max(0, right - left), h = Math.Max(0, bottom - top);
        DrawList.Recording?.Scissor(left, y, w, h);
        Rlgl.Scissor(left, y, w, h);
    }

    /// <summary>Draws everywhere again.</summary>
    public static void Unclip()
    {
        Rlgl.DrawRenderBatchActive();
        DrawList.Recording?.NoScissor();
        Rlgl.DisableScissorTest();
    }
}
