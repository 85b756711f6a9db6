using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Draws an engine's frame on the CPU into RGB pixels of a size of its own, as the window draws it: the main
/// camera's background, what the camera sees (<see cref="RenderWalk"/>: sprites with their transform, tint and
/// flips, particles, lines, in sorting order; camera turn and shake included), then the canvases
/// (<see cref="WidgetSystem.Walk"/>: images with their fills, texts in the glyph atlas's font with their shadows,
/// the keyboard focus's frame, lists' clipping). Pictures are sampled from the textures' own pixels. It draws at
/// <see cref="Supersample"/> times the size and shrinks the result, for smooth edges at a small size.
/// It reads the scene and changes nothing the game sees (only the render world's draw index, as the window does),
/// so it may run on any thread, but never while the engine is running a frame: draw an engine of its own
/// (an export's headless one), between its frames.
/// </summary>
public sealed class SoftwareRenderer : ICanvasVisitor
{
    private readonly Raster raster;
    private readonly RenderWalk walk = new();
    private readonly ConditionalWeakTable<Texture2D, Raster.Source> sources = new();
    private Raster.Source? fontSource;
    private Vector2[] linePoints = new Vector2[16];
    private Vector2[] lineOffsets = new Vector2[16];
    private readonly Vector2[] fan = new Vector2[RadialFill.MaxPoints];
    private readonly Vector2[] corners = new Vector2[4];
    private readonly Vector2[] uvs = new Vector2[4];
    private float viewW, viewH, scaleX, scaleY;

    /// <summary>The picture of the last <see cref="Render"/>: <see cref="Width"/> x <see cref="Height"/> RGB pixels, rows from the top.</summary>
    public byte[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }
    public int Supersample { get; }
    public GlyphAtlas Font { get; }

    /// <summary>How many threads fill the picture's rows (bands of rows at once); 1 fills it on the calling thread alone.</summary>
    public int Threads { get; }

    public SoftwareRenderer(int width, int height, GlyphAtlas font, int supersample = 2, int threads = 0)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        if (supersample is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(supersample), "draws at 1 to 4 times the size");
        Width = width;
        Height = height;
        Supersample = supersample;
        Font = font;
        Threads = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        raster = new Raster(width * supersample, height * supersample);
        Pixels = supersample == 1 ? raster.Pixels : new byte[width * height * 3];
    }

    /// <summary>Draws the engine's frame as it stands (after its last <see cref="GameEngine.RunFrame"/>) into <see cref="Pixels"/>.</summary>
    public void Render(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        viewW = engine.ViewWidth;
        viewH = engine.ViewHeight;
        if (viewW <= 0 || viewH <= 0) throw new InvalidOperationException("the engine has no view size");
        scaleX = raster.Width / viewW;
        scaleY = raster.Height / viewH;

        // the main camera as the window finds it, asked of this engine (not of whichever ran last)
        var world = engine.GetSystem<RenderWorld>();
        if (world.MainCamera is not { isActiveAndEnabled: true }) world.MainCamera = engine.FindObjectOfType<Camera>();
        var camera = world.MainCamera;
        if (camera is null)
        {
            raster.Begin(0, 0, 0);
            walk.Clear();
        }
        else
        {
            var (r, g, b, _) = camera.backgroundColor.ToBytes();
            raster.Begin(r, g, b);
            walk.Collect(engine, camera, viewW / viewH);
            DrawWorld();
        }
        if (engine.FindSystem<WidgetSystem>() is { Canvases.Count: > 0 } widgets)
        {
            clip = null;
            widgets.Walk(this);
            raster.Unclip();
        }
        walk.Clear();
        raster.Fill(Threads);
        if (Supersample > 1) raster.Shrink(Supersample, Pixels, Width, Height, Threads);
    }

    // ---------------------------------------------------------------- the world

    private void DrawWorld()
    {
        var worldToPixels = walk.View.WorldToPixelsTopDown((int)viewW, (int)viewH) * Matrix3x2.CreateScale(scaleX, scaleY);
        for (int i = 0; i < walk.Count; i++)
        {
            switch (walk[i])
            {
                case SpriteRenderer s when s.sprite is not null:
                    DrawSprite(s.sprite, s.transform.localToWorld * worldToPixels, s.color, s.flipX, s.flipY);
                    break;
                case ParticleEffect p:
                    DrawParticles(p, worldToPixels);
                    break;
                case LineRenderer l:
                    DrawLine(l, worldToPixels);
                    break;
            }
        }
    }

    private void DrawSprite(Sprite sprite, in Matrix3x2 localToPixels, Color color, bool flipX = false, bool flipY = false)
    {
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
        Quad(SourceOf(sprite.texture),
            Vector2.Transform(new Vector2(x0, y1), localToPixels),
            Vector2.Transform(new Vector2(x0, y0), localToPixels),
            Vector2.Transform(new Vector2(x1, y0), localToPixels),
            Vector2.Transform(new Vector2(x1, y1), localToPixels),
            u0, v0, u1, v1, color);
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
            DrawSprite(sprite, m, color);
        }
    }

    /// <summary>A line as the window draws it: a quad per segment, corners mitred, in one colour.</summary>
    private void DrawLine(LineRenderer line, in Matrix3x2 worldToPixels)
    {
        int n = line.GetWorldPoints(ref linePoints);
        if (n < 2 || line.width <= 0) return;
        if (lineOffsets.Length < n) lineOffsets = new Vector2[linePoints.Length];
        for (int i = 0; i < n; i++) linePoints[i] = Vector2.Transform(linePoints[i], worldToPixels);
        float ppu = new Vector2(worldToPixels.M11, worldToPixels.M12).Length();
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
            if (len < 1e-4f) { lineOffsets[i] = next * half; continue; }
            miter /= len;
            float cos = Vector2.Dot(miter, next);
            float reach = cos > 1e-4f ? Math.Min(half / cos, half * LineRenderer.MiterLimit) : half * LineRenderer.MiterLimit;
            lineOffsets[i] = miter * reach;
        }
        var white = SourceOf(BuiltinSprites.WhiteTexture);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            // two triangles, as the graphics card splits a quad: a bent segment need not be convex
            Quad(white, linePoints[i] + lineOffsets[i], linePoints[i] - lineOffsets[i],
                linePoints[j] - lineOffsets[j], linePoints[j] + lineOffsets[j], 0.5f, 0.5f, 0.5f, 0.5f, line.color, split: true);
        }
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    // ---------------------------------------------------------------- the canvas

    private Rect? clip;

    /// <summary>Draws only inside the box (game-view pixels, y up) from here on, or everywhere for none; in whole pixels, as a scissor cuts.</summary>
    private void SetClip(Rect? box)
    {
        if (box == clip) return;
        clip = box;
        if (box is not { } b)
        {
            raster.Unclip();
            return;
        }
        raster.Clip((int)MathF.Floor(b.xMin * scaleX), (int)MathF.Floor((viewH - b.yMax) * scaleY),
            (int)MathF.Ceiling(b.xMax * scaleX), (int)MathF.Ceiling((viewH - b.yMin) * scaleY));
    }

    void ICanvasVisitor.Visit(in WidgetDraw item)
    {
        SetClip(item.Clip);
        if (item.IsFocusFrame)
        {
            DrawFrame(item);
            return;
        }
        switch (item.Graphic)
        {
            case Image image: DrawImage(image, item); break;
            case Text text: DrawText(text, item); break;
        }
    }

    /// <summary>A widget's point (its own space) in raster pixels, y down.</summary>
    private Vector2 Px(in WidgetDraw d, float x, float y)
    {
        var v = d.ToView(x, y);
        return new Vector2(v.X * scaleX, (viewH - v.Y) * scaleY);
    }

    private void DrawImage(Image image, in WidgetDraw d)
    {
        if (d.Color.a <= 0) return;
        var r = image.DrawRect(d.Rect);
        if (r.width <= 0 || r.height <= 0) return;
        float fill = image.fillAmount;
        if (fill <= 0) return;

        Raster.Source tex;
        float u0, v0, u1, v1;
        var sprite = image.sprite;
        if (sprite is not null)
        {
            tex = SourceOf(sprite.texture);
            float tw = sprite.texture.width, th = sprite.texture.height;
            var rc = sprite.rect;
            u0 = rc.x / tw; u1 = (rc.x + rc.width) / tw; v0 = rc.y / th; v1 = (rc.y + rc.height) / th;
        }
        else
        {
            tex = SourceOf(BuiltinSprites.WhiteTexture);
            u0 = v0 = 0.375f; u1 = v1 = 0.625f;
        }

        float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
        if (fill < 1f)
        {
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    if (image.fillOrigin == 1) { x0 = x1 - r.width * fill; u0 = u1 - (u1 - u0) * fill; }
                    else { x1 = x0 + r.width * fill; u1 = u0 + (u1 - u0) * fill; }
                    break;
                case FillMethod.Vertical:
                    if (image.fillOrigin == 1) { y0 = y1 - r.height * fill; v1 = v0 + (v1 - v0) * fill; }
                    else { y1 = y0 + r.height * fill; v0 = v1 - (v1 - v0) * fill; }
                    break;
                case FillMethod.Radial360:
                    DrawRadial(image, d, r, tex, u0, v0, u1, v1, fill);
                    return;
            }
        }
        Quad(tex, Px(d, x0, y1), Px(d, x0, y0), Px(d, x1, y0), Px(d, x1, y1), u0, v0, u1, v1, d.Color);
    }

    private void DrawRadial(Image image, in WidgetDraw d, Rect r, Raster.Source tex, float u0, float v0, float u1, float v1, float fill)
    {
        int n = RadialFill.Outline(r, image.fillOrigin, image.fillClockwise, fill, fan);
        if (n < 2) return;
        var c = r.center;
        var (cr, cg, cb, ca) = d.Color.ToBytes();
        Span<Vector2> tri = stackalloc Vector2[3];
        Span<Vector2> uv = stackalloc Vector2[3];
        for (int i = 0; i + 1 < n; i++)
        {
            tri[0] = Px(d, c.X, c.Y);
            tri[1] = Px(d, fan[i].X, fan[i].Y);
            tri[2] = Px(d, fan[i + 1].X, fan[i + 1].Y);
            uv[0] = Uv(c);
            uv[1] = Uv(fan[i]);
            uv[2] = Uv(fan[i + 1]);
            raster.Add(tri, uv, tex, cr, cg, cb, ca);
        }

        Vector2 Uv(Vector2 p) => new(u0 + (u1 - u0) * (p.X - r.xMin) / r.width, v1 - (v1 - v0) * (p.Y - r.yMin) / r.height);
    }

    private void DrawFrame(in WidgetDraw d)
    {
        if (d.Color.a <= 0) return;
        var white = SourceOf(BuiltinSprites.WhiteTexture);
        var r = d.Rect;
        float w = d.FrameWidth;
        Bar(d, white, r.xMin, r.yMax - w, r.xMax, r.yMax);
        Bar(d, white, r.xMin, r.yMin, r.xMax, r.yMin + w);
        Bar(d, white, r.xMin, r.yMin + w, r.xMin + w, r.yMax - w);
        Bar(d, white, r.xMax - w, r.yMin + w, r.xMax, r.yMax - w);
    }

    private void Bar(in WidgetDraw d, Raster.Source white, float x0, float y0, float x1, float y1) =>
        Quad(white, Px(d, x0, y1), Px(d, x0, y0), Px(d, x1, y0), Px(d, x1, y1), 0.375f, 0.375f, 0.625f, 0.625f, d.Color);

    /// <summary>A text as the window lays it out and draws it: line by line in the font's glyphs, a bold one twice.</summary>
    private void DrawText(Text text, in WidgetDraw d)
    {
        if (d.Color.a <= 0 || string.IsNullOrEmpty(text.text)) return;
        var r = d.Rect;
        var layout = text.GetLayout(Font, r.width);
        float lh = layout.LineHeight;
        float total = layout.Lines.Count * lh;
        var align = text.alignment;
        float top = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.yMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMin + total,
            _ => r.center.Y + total / 2f,
        };
        float size = text.fontSize * d.Scale;
        if (size < 1f) return;
        // the window turns the text about the line's start by the widget's turn (clockwise on screen, y down)
        float turn = -d.RotationDegrees * Mathf.Deg2Rad;
        var across = new Vector2(MathF.Cos(turn) * scaleX, MathF.Sin(turn) * scaleY);
        var down = new Vector2(-MathF.Sin(turn) * scaleX, MathF.Cos(turn) * scaleY);
        float glyphTop = (lh - text.fontSize) / 2f;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.LineWidths[i];
            float x = align switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.xMin,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - w,
                _ => r.center.X - w / 2f,
            };
            var at = Px(d, x, top - i * lh - glyphTop);
            DrawLineOfText(layout.Lines[i], at, across, down, size, d.Color);
            if (text.bold) DrawLineOfText(layout.Lines[i], at + across * (size * 0.04f), across, down, size, d.Color);
        }
    }

    /// <summary>One line: <paramref name="at"/> its top-left in raster pixels; <paramref name="across"/> and <paramref name="down"/> a view pixel along and down the line.</summary>
    private void DrawLineOfText(string line, Vector2 at, Vector2 across, Vector2 down, float size, Color color)
    {
        var font = Font;
        var tex = FontSource();
        float k = size / font.BaseSize;
        // a smaller copy of the atlas when the glyphs shrink a lot (the window's font has its mipmaps too)
        float texelsPerPixel = 1f / (k * MathF.Max(scaleX, scaleY));
        int level = texelsPerPixel > 1f ? (int)MathF.Floor(MathF.Log2(texelsPerPixel)) : 0;
        float tw = font.Texture.width, th = font.Texture.height;
        int pad = font.Padding;
        float pen = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            ref readonly var g = ref font.Find(rune.Value);
            if (rune.Value is not (' ' or '\t'))
            {
                float gx = pen + (g.OffsetX - pad) * k, gy = (g.OffsetY - pad) * k;
                float gw = (g.Rect.width + 2 * pad) * k, gh = (g.Rect.height + 2 * pad) * k;
                var tl = at + across * gx + down * gy;
                float u0 = (g.Rect.x - pad) / tw, v0 = (g.Rect.y - pad) / th;
                float u1 = (g.Rect.x + g.Rect.width + pad) / tw, v1 = (g.Rect.y + g.Rect.height + pad) / th;
                Quad(tex, tl, tl + down * gh, tl + down * gh + across * gw, tl + across * gw, u0, v0, u1, v1, color, level: level);
            }
            pen += font.Advance(g, size);
        }
    }

    // ---------------------------------------------------------------- pixels

    /// <summary>Corners top-left, bottom-left, bottom-right, top-right (raster pixels), as the window's quads take them.</summary>
    private void Quad(Raster.Source tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color color,
        bool split = false, int level = 0)
    {
        var (r, g, b, a) = color.ToBytes();
        if (a == 0) return;
        corners[0] = tl; corners[1] = bl; corners[2] = br; corners[3] = tr;
        uvs[0] = new Vector2(u0, v0); uvs[1] = new Vector2(u0, v1); uvs[2] = new Vector2(u1, v1); uvs[3] = new Vector2(u1, v0);
        if (!split)
        {
            raster.Add(corners, uvs, tex, r, g, b, a, level);
            return;
        }
        Span<Vector2> tri = stackalloc Vector2[3];
        Span<Vector2> uv = stackalloc Vector2[3];
        tri[0] = tl; tri[1] = bl; tri[2] = br;
        uv[0] = uvs[0]; uv[1] = uvs[1]; uv[2] = uvs[2];
        raster.Add(tri, uv, tex, r, g, b, a, level);
        tri[1] = br; tri[2] = tr;
        uv[1] = uvs[2]; uv[2] = uvs[3];
        raster.Add(tri, uv, tex, r, g, b, a, level);
    }

    /// <summary>A texture as the raster samples it, made again when its pixels change.</summary>
    private Raster.Source SourceOf(Texture2D texture)
    {
        if (sources.TryGetValue(texture, out var s) && s.Version == texture.Version) return s;
        s = MakeSource(texture, mipmaps: false);
        sources.AddOrUpdate(texture, s);
        return s;
    }

    private Raster.Source FontSource()
    {
        if (fontSource is null || fontSource.Version != Font.Texture.Version) fontSource = MakeSource(Font.Texture, mipmaps: true);
        return fontSource;
    }

    private static Raster.Source MakeSource(Texture2D texture, bool mipmaps)
    {
        var pixels = texture.Pixels;
        var s = new Raster.Source { Width = texture.width, Height = texture.height, Version = texture.Version };
        bool same = true;
        for (int i = 4; i < pixels.Length && same; i += 4)
            same = pixels[i] == pixels[0] && pixels[i + 1] == pixels[1] && pixels[i + 2] == pixels[2] && pixels[i + 3] == pixels[3];
        if (same)
        {
            s.Uniform = true;
            (s.R, s.G, s.B, s.A) = (pixels[0], pixels[1], pixels[2], pixels[3]);
            return s;
        }
        var levels = new List<byte[]> { pixels };
        var widths = new List<int> { texture.width };
        var heights = new List<int> { texture.height };
        while (mipmaps && (widths[^1] > 1 || heights[^1] > 1))
        {
            int w = widths[^1], h = heights[^1], nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var src = levels[^1];
            var dst = new byte[nw * nh * 4];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1), y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                        dst[(y * nw + x) * 4 + c] = (byte)((src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c] + 2) / 4);
                    }
            levels.Add(dst);
            widths.Add(nw);
            heights.Add(nh);
        }
        s.Levels = levels.ToArray();
        s.LevelWidths = widths.ToArray();
        s.LevelHeights = heights.ToArray();
        return s;
    }
}
