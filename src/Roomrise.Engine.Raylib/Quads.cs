using System.Numerics;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Textured quads through raylib's batch, in pixels of the current target (origin top-left, y down). Draws with
/// the same texture in a row share one batch, so callers should group by texture. A quad of an opaque texture in an
/// opaque tint is written without blending, which gives the same pixels for less work (a software renderer spends
/// most of a frame blending); a change between the two ends the batch, so runs of either share one.
/// </summary>
public static class Quads
{
    internal const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Corners in order top-left, bottom-left, bottom-right, top-right, with their texture coordinates;
    /// <paramref name="opaqueTexture"/> when every pixel of the texture is opaque (<see cref="TextureLook.Opaque"/>).
    /// </summary>
    public static void Draw(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Color color, bool opaqueTexture = false)
    {
        var (r, g, b, a) = color.ToBytes();
        if (a == 0) return;
        SetUnblended(opaqueTexture && a == 255);
        DrawList.Recording?.Quad(textureId, tl, bl, br, tr, u0, v0, u1, v1, new Raylib_cs.Color(r, g, b, a));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    private static bool unblended;

    /// <summary>Writes what follows without blending, or blended again; the batch so far is drawn first when that changes.</summary>
    private static void SetUnblended(bool on)
    {
        if (unblended == on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        unblended = on;
        DrawList.Recording?.Opaque(on);
    }

    /// <summary>Blends again what follows: before anything drawn past these quads (texts, fans of triangles).</summary>
    public static void Blended() => SetUnblended(false);

    /// <summary>Clears the current target where the scissor lets it.</summary>
    public static void Clear(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Clear(new Raylib_cs.Color(r, g, b, a));
    }

    public static void Clear(Raylib_cs.Color color)
    {
        DrawList.Recording?.Clear(color);
        Raylib_cs.Raylib.ClearBackground(color);
    }

    /// <summary>
    /// Starts the view's blending: in the window (<paramref name="keepAlpha"/>) colours blend as they do in a target while
    /// the window's alpha stays as the clear left it (1), so nothing behind the window shows through; in a target, plain
    /// alpha blending (the target's own default).
    /// </summary>
    public static void BeginViewBlend(bool keepAlpha)
    {
        DrawList.Recording?.Blend(keepAlpha);
        if (!keepAlpha) return;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndViewBlend(bool keepAlpha)
    {
        Blended();
        DrawList.Recording?.EndBlend(keepAlpha);
        if (keepAlpha) Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>A sprite's rectangle drawn with a placement matrix (sprite-local world units to target pixels).</summary>
    public static void DrawSprite(TextureCache cache, Sprite sprite, in Matrix3x2 localToPixels, Color color,
        bool flipX = false, bool flipY = false)
    {
        var gpu = cache.Get(sprite.texture, out var look);
        if (gpu.Id == 0) return;
        var size = sprite.size;
        float x0 = -sprite.pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.pivot.Y * size.Y, y1 = y0 + size.Y;
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
        float tw = sprite.texture.width, th = sprite.texture.height;
        var rc = sprite.rect;
        float u0 = rc.x / tw, u1 = (rc.x + rc.width) / tw, v0 = rc.y / th, v1 = (rc.y + rc.height) / th;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Draw(gpu.Id,
            Vector2.Transform(new Vector2(x0, y1), localToPixels),
            Vector2.Transform(new Vector2(x0, y0), localToPixels),
            Vector2.Transform(new Vector2(x1, y0), localToPixels),
            Vector2.Transform(new Vector2(x1, y1), localToPixels),
            u0, v0, u1, v1, color, look.Opaque);
    }
}
