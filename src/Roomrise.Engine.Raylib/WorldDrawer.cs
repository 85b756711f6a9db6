using System.Numerics;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Clears the view and draws the visible set of a render walk into the current target (the game view), in its order.
/// Everything is a textured quad: sprites, particles (the circle texture) and line segments (the white texture), so
/// runs of the same texture share one batch. The last sprite that covers the whole view in one opaque plain colour
/// (a level's background) hides everything drawn before it: the view is cleared to its colour instead, which writes
/// the same pixels at a fraction of the cost of blending a full-view quad.
/// </summary>
public sealed class WorldDrawer
{
    private readonly TextureCache cache;
    private Vector2[] linePoints = new Vector2[16];
    private Vector2[] lineOffsets = new Vector2[16];

    public WorldDrawer(TextureCache cache) => this.cache = cache;

    /// <summary>
    /// Clears the view to <paramref name="clear"/> (or to the colour of what covers it) and draws in game-view pixels,
    /// taken to the target's pixels by <paramref name="viewToTarget"/>.
    /// </summary>
    public void Draw(RenderWalk walk, int viewWidth, int viewHeight, in Matrix3x2 viewToTarget, Color clear)
    {
        var worldToPixels = walk.View.WorldToPixelsTopDown(viewWidth, viewHeight) * viewToTarget;
        int first = 0;
        var (cr, cg, cb, ca) = clear.ToBytes();
        var clearColour = new Raylib_cs.Color(cr, cg, cb, ca);
        for (int i = walk.Count - 1; i >= 0; i--)
        {
            if (walk[i] is SpriteRenderer s && CoversView(s, worldToPixels, viewToTarget, viewWidth, viewHeight) is { } colour)
            {
                clearColour = colour;
                first = i + 1;
                break;
            }
        }
        Quads.Clear(clearColour);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites and turned cameras reverse the winding
        for (int i = first; i < walk.Count; i++)
        {
            switch (walk[i])
            {
                case SpriteRenderer s when s.sprite is not null:
                    Quads.DrawSprite(cache, s.sprite, s.transform.localToWorld * worldToPixels, s.color, s.flipX, s.flipY);
                    break;
                case ParticleEffect p:
                    DrawParticles(p, worldToPixels);
                    break;
                case LineRenderer l:
                    DrawLine(l, worldToPixels);
                    break;
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The colour a sprite leaves on every pixel of the view, when it covers the whole view (by a pixel at least) in one
    /// opaque plain colour: a plain white texture in an opaque tint, or a plain texture untinted; null otherwise.
    /// </summary>
    private Raylib_cs.Color? CoversView(SpriteRenderer s, in Matrix3x2 worldToPixels, in Matrix3x2 viewToTarget, int viewWidth, int viewHeight)
    {
        var sprite = s.sprite;
        if (sprite is null) return null;
        var (r, g, b, a) = s.color.ToBytes();
        if (a != 255) return null;
        cache.Get(sprite.texture, out var look);
        if (look.Plain is not { } plain) return null;
        Raylib_cs.Color colour;
        if (plain == (255, 255, 255)) colour = new Raylib_cs.Color(r, g, b, (byte)255);
        else if ((r, g, b) == (255, 255, 255)) colour = new Raylib_cs.Color(plain.r, plain.g, plain.b, (byte)255);
        else return null; // the product of two colours is the graphics card's rounding
        var m = s.transform.localToWorld * worldToPixels;
        var size = sprite.size;
        float x0 = -sprite.pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.pivot.Y * size.Y, y1 = y0 + size.Y;
        Span<Vector2> quad = stackalloc Vector2[4];
        quad[0] = Vector2.Transform(new Vector2(x0, y0), m);
        quad[1] = Vector2.Transform(new Vector2(x1, y0), m);
        quad[2] = Vector2.Transform(new Vector2(x1, y1), m);
        quad[3] = Vector2.Transform(new Vector2(x0, y1), m);
        // a pixel inside the view's edges, so that no pixel along them is left to the rasteriser's rounding
        float px = new Vector2(viewToTarget.M11, viewToTarget.M12).Length(), py = new Vector2(viewToTarget.M21, viewToTarget.M22).Length();
        return Inside(quad, Vector2.Transform(new Vector2(-1f, -1f), viewToTarget), px + py)
            && Inside(quad, Vector2.Transform(new Vector2(viewWidth + 1f, -1f), viewToTarget), px + py)
            && Inside(quad, Vector2.Transform(new Vector2(viewWidth + 1f, viewHeight + 1f), viewToTarget), px + py)
            && Inside(quad, Vector2.Transform(new Vector2(-1f, viewHeight + 1f), viewToTarget), px + py)
            ? colour : null;
    }

    /// <summary>Whether a point lies inside a convex quadrilateral (either winding), at least <paramref name="margin"/> from its edges.</summary>
    private static bool Inside(ReadOnlySpan<Vector2> quad, Vector2 p, float margin)
    {
        float area = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) & 3];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-6f) return false;
        float sign = MathF.Sign(area);
        for (int i = 0; i < 4; i++)
        {
            var a = quad[i];
            var e = quad[(i + 1) & 3] - a;
            float len = e.Length();
            if (len < 1e-6f) return false;
            // the distance from the edge's line, positive inside
            if (sign * (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / len < margin) return false;
        }
        return true;
    }

    private void DrawParticles(ParticleEffect effect, in Matrix3x2 worldToPixels)
    {
        var sprite = effect.sprite ?? BuiltinSprites.Circle;
        var parts = effect.Particles;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!p.Alive) continue;
            var (color, size) = effect.Look(p);
            var m = Matrix3x2.CreateScale(size / sprite.size.X, size / sprite.size.Y) * Matrix3x2.CreateTranslation(p.Position) * worldToPixels;
            Quads.DrawSprite(cache, sprite, m, color);
        }
    }

    private void DrawLine(LineRenderer line, in Matrix3x2 worldToPixels)
    {
        int n = line.GetWorldPoints(ref linePoints);
        if (n < 2 || line.width <= 0) return;
        if (lineOffsets.Length < n) lineOffsets = new Vector2[linePoints.Length];
        for (int i = 0; i < n; i++) linePoints[i] = Vector2.Transform(linePoints[i], worldToPixels);
        float ppu = new Vector2(worldToPixels.M11, worldToPixels.M12).Length(); // the target's scale is the same both ways, near enough
        float half = line.width * ppu * 0.5f;
        bool closed = line.loop && n > 2;
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = i > 0 || closed, hasNext = i < n - 1 || closed;
            var prev = hasPrev ? Normal(linePoints[(i - 1 + n) % n], linePoints[i]) : Vector2.Zero;
            var next = hasNext ? Normal(linePoints[i], linePoints[(i + 1) % n]) : Vector2.Zero;
            if (!hasPrev) { lineOffsets[i] = next * half; continue; }
            if (!hasNext) { lineOffsets[i] = prev * half; continue; }
            var miter = prev + next;
            float len = miter.Length();
            if (len < 1e-4f) { lineOffsets[i] = next * half; continue; } // the line turns straight back
            miter /= len;
            float cos = Vector2.Dot(miter, next);
            float reach = cos > 1e-4f ? Math.Min(half / cos, half * LineRenderer.MiterLimit) : half * LineRenderer.MiterLimit;
            lineOffsets[i] = miter * reach;
        }
        var white = cache.Get(BuiltinSprites.WhiteTexture, out var look);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Quads.Draw(white.Id, linePoints[i] + lineOffsets[i], linePoints[i] - lineOffsets[i],
                linePoints[j] - lineOffsets[j], linePoints[j] + lineOffsets[j], 0.5f, 0.5f, 0.5f, 0.5f, line.color, look.Opaque);
        }
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }
}
