using System.Numerics;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Draws the visible set of a render walk into the current target (the game view), in its order. Everything is
/// a textured quad: sprites, particles (the circle texture) and line segments (the white texture), so runs of
/// the same texture share one batch.
/// </summary>
public sealed class WorldDrawer
{
    private readonly TextureCache cache;
    private Vector2[] linePoints = new Vector2[16];
    private Vector2[] lineOffsets = new Vector2[16];

    public WorldDrawer(TextureCache cache) => this.cache = cache;

    /// <summary>Draws in game-view pixels, taken to the target's pixels by <paramref name="viewToTarget"/>.</summary>
    public void Draw(RenderWalk walk, int viewWidth, int viewHeight, in Matrix3x2 viewToTarget)
    {
        var worldToPixels = walk.View.WorldToPixelsTopDown(viewWidth, viewHeight) * viewToTarget;
        Rlgl.DisableBackfaceCulling(); // mirrored sprites and turned cameras reverse the winding
        for (int i = 0; i < walk.Count; i++)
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
        var white = cache.Get(BuiltinSprites.WhiteTexture);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Quads.Draw(white.Id, linePoints[i] + lineOffsets[i], linePoints[i] - lineOffsets[i],
                linePoints[j] - lineOffsets[j], linePoints[j] + lineOffsets[j], 0.5f, 0.5f, 0.5f, 0.5f, line.color);
        }
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }
}
