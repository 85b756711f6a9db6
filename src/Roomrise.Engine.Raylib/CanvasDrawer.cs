using System.Numerics;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Draws the widgets the canvases hand out, into the game-view target (pixels, origin top-left, y down):
/// images as textured quads (sprites, or the white texture for flat colours; horizontal, vertical and
/// radial fills), texts line by line in the game's font, shadows as offset copies behind them.
/// </summary>
public sealed class CanvasDrawer : ICanvasVisitor
{
    private readonly TextureCache cache;
    private readonly GameFont font;
    private float viewH;
    private readonly Vector2[] fan = new Vector2[RadialFill.MaxPoints];

    public CanvasDrawer(TextureCache cache, GameFont font)
    {
        this.cache = cache;
        this.font = font;
    }

    public int Drawn { get; private set; }

    /// <summary>
    /// The flat images of the last draw that cover the whole view (dimming overlays, full-screen panels), in
    /// drawing order: the window lays them over its bars as well.
    /// </summary>
    public List<Color> Covers { get; } = new();
    private float viewW;
    private float textScale = 1f;

    /// <summary>Draws the canvases in game-view pixels, taken where <paramref name="placement"/> says (a scale and a move), which also clips.</summary>
    /// <param name="minSortingOrder">Only canvases of at least this sorting order (the controls laid over another engine's view).</param>
    /// <param name="keepCovers">Add to the covers of a draw just before (a second engine's canvases over the first's).</param>
    public void Draw(WidgetSystem widgets, int viewWidth, int viewHeight, in ViewPlacement placement, int minSortingOrder = int.MinValue, bool keepCovers = false)
    {
        this.placement = placement;
        viewH = viewHeight;
        viewW = viewWidth;
        textScale = widgets.TextScale;
        if (!keepCovers) Drawn = 0;
        if (!keepCovers) Covers.Clear();
        clip = null;
        var m = placement.ToDrawing;
        DrawList.Recording?.PushCanvas(m.M31, m.M32, m.M11, m.M22);
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0);
        Rlgl.Scalef(m.M11, m.M22, 1);
        widgets.Walk(this, minSortingOrder);
        SetClip(null);
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        DrawList.Recording?.PopCanvas();
    }

    private Rect? clip;
    private ViewPlacement placement;

    /// <summary>Draws only inside the box from here on (game-view pixels, y up), or in the whole view for none.</summary>
    private void SetClip(Rect? box)
    {
        if (box == clip) return;
        clip = box;
        if (box is not { } b)
        {
            placement.ClipToView();
            return;
        }
        // game-view pixels run top-down here; the placement takes them to the framebuffer's, at its scale
        placement.Clip(b.xMin, viewH - b.yMax, b.xMax, viewH - b.yMin);
    }

    public void Visit(in WidgetDraw item)
    {
        Drawn++;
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

    private bool CoversView(in WidgetDraw d, Rect r)
    {
        var a = d.ToView(r.xMin, r.yMin);
        var b = d.ToView(r.xMax, r.yMax);
        var c = d.ToView(r.xMin, r.yMax);
        var e = d.ToView(r.xMax, r.yMin);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, e.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, e.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, e.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, e.Y));
        // an axis-aligned rectangle (a turned one covering the view is not worth the sums)
        bool aligned = MathF.Abs(d.RotationDegrees % 90f) < 0.01f;
        return aligned && minX <= 0.5f && minY <= 0.5f && maxX >= viewW - 0.5f && maxY >= viewH - 0.5f;
    }

    private Vector2 Px(in WidgetDraw d, float x, float y)
    {
        var v = d.ToView(x, y);
        return new Vector2(v.X, viewH - v.Y);
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(Image image, in WidgetDraw d)
    {
        if (d.Color.a <= 0) return;
        var r = image.DrawRect(d.Rect);
        if (r.width <= 0 || r.height <= 0) return;
        float fill = image.fillAmount;
        if (fill <= 0) return;
        if (image.sprite is null && fill >= 1 && !d.IsShadow && d.Clip is null && CoversView(d, r)) Covers.Add(d.Color);

        uint tex;
        float u0, v0, u1, v1;
        var sprite = image.sprite;
        TextureLook look;
        if (sprite is not null)
        {
            var gpu = cache.Get(sprite.texture, out look);
            if (gpu.Id == 0) return;
            tex = gpu.Id;
            float tw = sprite.texture.width, th = sprite.texture.height;
            var rc = sprite.rect;
            u0 = rc.x / tw; u1 = (rc.x + rc.width) / tw; v0 = rc.y / th; v1 = (rc.y + rc.height) / th;
        }
        else
        {
            var white = cache.Get(BuiltinSprites.WhiteTexture, out look);
            if (white.Id == 0) return;
            tex = white.Id;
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
                    // texture rows run top-down, so the top of the image is v0
                    if (image.fillOrigin == 1) { y0 = y1 - r.height * fill; v1 = v0 + (v1 - v0) * fill; }
                    else { y1 = y0 + r.height * fill; v0 = v1 - (v1 - v0) * fill; }
                    break;
                case FillMethod.Radial360:
                    DrawRadial(image, d, r, tex, u0, v0, u1, v1, fill);
                    return;
            }
        }
        Quads.Draw(tex, Px(d, x0, y1), Px(d, x0, y0), Px(d, x1, y0), Px(d, x1, y1), u0, v0, u1, v1, d.Color, look.Opaque);
    }

    private void DrawRadial(Image image, in WidgetDraw d, Rect r, uint tex, float u0, float v0, float u1, float v1, float fill)
    {
        int n = RadialFill.Outline(r, image.fillOrigin, image.fillClockwise, fill, fan);
        if (n < 2) return;
        var c = r.center;

        var (cr, cg, cb, ca) = d.Color.ToBytes();
        Quads.Blended();
        // a change of mode starts a draw with the default texture: bind ours after it
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(cr, cg, cb, ca);
        var recording = DrawList.Recording;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Px(d, c.X, c.Y);
            var b = Px(d, fan[i].X, fan[i].Y);
            var e = Px(d, fan[i + 1].X, fan[i + 1].Y);
            var (ua, va) = Uv(c);
            var (ub, vb) = Uv(fan[i]);
            var (ue, ve) = Uv(fan[i + 1]);
            // the same turning as the quads' corners, so no triangle is culled
            if ((b.X - a.X) * (e.Y - a.Y) - (b.Y - a.Y) * (e.X - a.X) > 0) { (b, e) = (e, b); (ub, ue) = (ue, ub); (vb, ve) = (ve, vb); }
            Rlgl.TexCoord2f(ua, va); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub, vb); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(ue, ve); Rlgl.Vertex2f(e.X, e.Y);
            recording?.Triangle(tex, new Raylib_cs.Color(cr, cg, cb, ca), a, new Vector2(ua, va), b, new Vector2(ub, vb), e, new Vector2(ue, ve));
        }
        Rlgl.End();
        // back to quads, so the next quad's texture is not reset by the change of mode
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();

        (float, float) Uv(Vector2 p) =>
            (u0 + (u1 - u0) * (p.X - r.xMin) / r.width, v1 - (v1 - v0) * (p.Y - r.yMin) / r.height);
    }

    /// <summary>The keyboard focus's frame: four flat bars just inside the given outer edge.</summary>
    private void DrawFrame(in WidgetDraw d)
    {
        var white = cache.Get(BuiltinSprites.WhiteTexture, out var look);
        if (white.Id == 0 || d.Color.a <= 0) return;
        var r = d.Rect;
        float w = d.FrameWidth;
        Bar(d, white.Id, look.Opaque, r.xMin, r.yMax - w, r.xMax, r.yMax);
        Bar(d, white.Id, look.Opaque, r.xMin, r.yMin, r.xMax, r.yMin + w);
        Bar(d, white.Id, look.Opaque, r.xMin, r.yMin + w, r.xMin + w, r.yMax - w);
        Bar(d, white.Id, look.Opaque, r.xMax - w, r.yMin + w, r.xMax, r.yMax - w);
    }

    private void Bar(in WidgetDraw d, uint tex, bool opaque, float x0, float y0, float x1, float y1) =>
        Quads.Draw(tex, Px(d, x0, y1), Px(d, x0, y0), Px(d, x1, y0), Px(d, x1, y1), 0.375f, 0.375f, 0.625f, 0.625f, d.Color, opaque);

    // ---------------------------------------------------------------- texts

    private void DrawText(Text text, in WidgetDraw d)
    {
        if (d.Color.a <= 0 || string.IsNullOrEmpty(text.text)) return;
        var r = d.Rect;
        // at the size the widgets' text scale gives it in its rectangle
        var layout = text.GetLayout(font, r, textScale);
        float lh = layout.LineHeight;
        float total = layout.Lines.Count * lh;
        var align = text.alignment;
        float top = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.yMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMin + total,
            _ => r.center.Y + total / 2f,
        };
        float scale = d.Scale;
        float fontSize = layout.FontSize, size = fontSize * scale;
        if (size < 1f) return;
        float rotation = -d.RotationDegrees;
        var color = ToRaylib(d.Color);
        float glyphTop = (lh - fontSize) / 2f;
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
            DrawLine(layout.Lines[i], at, rotation, size, color);
            if (text.bold) DrawLine(layout.Lines[i], at + new Vector2(size * 0.04f, 0), rotation, size, color);
        }
    }

    private void DrawLine(string line, Vector2 at, float rotation, float size, Raylib_cs.Color color)
    {
        Quads.Blended();
        font.Draw(line, at, rotation, size, color);
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
