/*
 * Draws frames with direct raylib calls in two ways, one from a made-up moving scene and one from
 * a recorded game frame. The made-up scene is computed anew on every call from an item count and a
 * frame counter. The recording is a flat list of operations: while the static Recording points at
 * a list, calls append to it, and vertices, texts and spacings go to side lists that the entries
 * reach by index. Replay walks the entries in order and turns each into rlgl calls, while the
 * statistics walk the same entries and track scissor, blending and canvas themselves. Both need a
 * window open before construction.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>A frame of plain Raylib-cs calls: rectangles, tinted turned sprites and two texts (see <see cref="IGameBackend.BareScene"/>).</summary>
internal sealed class RaylibBareScene : IBareScene
{
    private const int ViewW = 540, ViewH = 960;
    private readonly int count;
    private readonly Raylib_cs.Texture2D sprite;
    private readonly RenderTexture2D target;
    private int frame;

    /// <summary>
    /// Uploads a texture and a render target, so the window and its graphics context must exist
    /// first. A count of zero or less becomes one.
    /// </summary>
    public RaylibBareScene(int count)
    {
        this.count = Math.Max(1, count);
        // White pixels let the tint passed at draw time decide the sprite's whole colour. The
        // image lives in main memory and can go as soon as the texture is uploaded.
        var image = RL.GenImageColor(64, 64, Raylib_cs.Color.White);
        sprite = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        target = RL.LoadRenderTexture(ViewW, ViewH);
    }

    /// <summary>
    /// Both paths draw the same scene and fit it by the smaller of the two ratios, centred with
    /// black bars. A 1080 by 1200 window gives min(2, 1.25) = 1.25, so the view is 675 by 1200 with
    /// 202.5 at each side.
    /// </summary>
    public void Frame(bool viaTarget)
    {
        frame++;
        if (viaTarget)
        {
            RL.BeginTextureMode(target);
            Scene();
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            float scale = MathF.Min(sw / ViewW, sh / ViewH);
            float w = ViewW * scale, h = ViewH * scale;
            // The negative source height flips the picture, because a render texture is stored
            // bottom row first.
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, ViewW, -ViewH), new Rectangle((sw - w) / 2, (sh - h) / 2, w, h),
                Vector2.Zero, 0, Raylib_cs.Color.White);
            RL.EndDrawing();
        }
        else
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            float scale = MathF.Min(sw / ViewW, sh / ViewH);
            float w = ViewW * scale, h = ViewH * scale;
            // the view straight into the letterboxed viewport: a scissor and a camera scale
            RL.BeginScissorMode((int)((sw - w) / 2), (int)((sh - h) / 2), (int)w, (int)h);
            // The camera's offset is the scissor's corner before truncation to whole pixels, so
            // view coordinate (0, 0) lands at the letterbox's top left.
            RL.BeginMode2D(new Camera2D(new Vector2((sw - w) / 2, (sh - h) / 2), Vector2.Zero, 0, scale));
            Scene();
            RL.EndMode2D();
            RL.EndScissorMode();
            RL.EndDrawing();
        }
    }

    private void Scene()
    {
        // In the direct path the scissor limits this clear to the view, which keeps the bars
        // black.
        RL.ClearBackground(new Raylib_cs.Color(40, 44, 60, 255));
        for (int i = 0; i < count; i++)
        {
            // The remainders keep each 40-wide bar inside the view: x runs from 0 to 499, so item
            // 6 sits at 582 % 500 = 82. Adding the frame number moves items down one unit per
            // frame until they wrap to the top.
            int x = (i * 97) % (ViewW - 40), y = (i * 53 + frame) % (ViewH - 40);
            RL.DrawRectangle(x, y, 40, 12, new Raylib_cs.Color(200, 80, 90, 255));
            // The sprite mirrors the bar's position through the view's centre, and the origin (15,
            // 15) makes it turn about its own middle.
            RL.DrawTexturePro(sprite, new Rectangle(0, 0, 64, 64), new Rectangle(ViewW - x, ViewH - y, 30, 30), new Vector2(15, 15),
                (frame + i) % 360, new Raylib_cs.Color(90, 200, 120, 255));
        }
        RL.DrawText("12", ViewW / 2 - 20, 60, 72, Raylib_cs.Color.White);
        RL.DrawText("TAP TO JUMP", ViewW / 2 - 150, ViewH - 120, 40, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        // Both resources belong to the graphics context, so this has to run before the window
        // closes.
        RL.UnloadRenderTexture(target);
        RL.UnloadTexture(sprite);
    }
}

/// <summary>
/// The graphics calls of one frame of the game's window, in order, as the drawers made them (<see cref="DrawList.Recording"/>
/// while it is recorded): the clears, the scissors, the blend states, the canvas's matrix, every textured quad and
/// triangle with its texture, corners and colour, and every line of text with the font, place and size it was drawn
/// at. <see cref="Frame"/> replays it with the library's own calls and nothing of the engine, drawing the same
/// pixels (see <see cref="IGameBackend.RecordFrame"/>); it also counts what the frame drew.
/// </summary>
internal sealed class DrawList : IRecordedScene
{
    /// <summary>The list being recorded, while a frame is; the drawers add to it.</summary>
    internal static DrawList? Recording;

    private enum Op : byte { Framebuffer, Quad, Triangles, Text, Clear, Scissor, NoScissor, Blend, EndBlend, Opaque, Translucent, PushCanvas, PopCanvas }

    /// <summary>
    /// The fields change meaning with the operation. For quads and triangles, First and Count are a
    /// range in the points and uvs; for text, First is an index into texts and spacings. Blend and
    /// EndBlend carry their keepAlpha flag in Texture as 1 or 0, and A to D hold sizes, rectangles,
    /// offsets or scales.
    /// </summary>
    private readonly record struct Entry(Op Op, uint Texture, int First, int Count, Raylib_cs.Color Color, float A = 0, float B = 0, float C = 0, float D = 0);

    private readonly List<Entry> ops = new();
    /// <summary>
    /// The two lists grow in step: a vertex has its position and its texture coordinate at the same
    /// index.
    /// </summary>
    private readonly List<Vector2> points = new(), uvs = new();
    private readonly List<(Font font, byte[] utf8)> texts = new();
    /// <summary>
    /// This and the pixel ratio serve the statistics, not the replay. Each has one value for the
    /// whole list, so the last one set applies to every entry when counting.
    /// </summary>
    private int framebufferHeight;
    private float pixelRatio;

    internal DrawList()
    {
        framebufferHeight = Math.Max(1, RL.GetRenderHeight());
        // Framebuffer pixels per window unit: 1080 rendered over a 540-wide window gives 2. The
        // lower bound of 1 prevents a division by zero.
        pixelRatio = RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth());
    }

    // ---------------------------------------------------------------- recording

    internal void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        // The entry stores points.Count as its start, so it must be added before the corners are.
        // Corners and texture coordinates follow the same order: top left, bottom left, bottom
        // right, top right.
        ops.Add(new Entry(Op.Quad, texture, points.Count, 4, color));
        points.Add(tl); points.Add(bl); points.Add(br); points.Add(tr);
        uvs.Add(new Vector2(u0, v0)); uvs.Add(new Vector2(u0, v1)); uvs.Add(new Vector2(u1, v1)); uvs.Add(new Vector2(u1, v0));
    }

    internal void Triangle(uint texture, Raylib_cs.Color color, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc)
    {
        ops.Add(new Entry(Op.Triangles, texture, points.Count, 3, color));
        points.Add(a); points.Add(b); points.Add(c);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
    }

    internal void Text(Font font, string text, Vector2 at, float rotation, float size, float spacing, Raylib_cs.Color color)
    {
        // The extra byte stays zero and ends the string for the native text call.
        var utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, utf8, 0);
        // The index is read before the text is added, so it names the slot filled next. Rotation
        // goes in C and size in D.
        ops.Add(new Entry(Op.Text, 0, texts.Count, 1, color, at.X, at.Y, rotation, size));
        texts.Add((font, utf8));
        spacings.Add(spacing);
    }

    /// <summary>
    /// Runs parallel to texts, one spacing per text, since an entry's four floats are already taken
    /// by place, rotation and size.
    /// </summary>
    private readonly List<float> spacings = new();

    /// <summary>The frame drawn to the whole framebuffer of this size in its own pixels (origin top-left).</summary>
    internal void Framebuffer(int width, int height)
    {
        ops.Add(new Entry(Op.Framebuffer, 0, 0, 0, default, width, height));
        framebufferHeight = height;
        pixelRatio = 1f; // drawn in framebuffer pixels, not in the library's window coordinates
    }

    internal void Clear(Raylib_cs.Color color) => ops.Add(new Entry(Op.Clear, 0, 0, 0, color));
    /// <summary>
    /// y counts from the framebuffer's bottom, as OpenGL expects: replay passes it on unchanged and
    /// Count turns it over.
    /// </summary>
    internal void Scissor(int x, int y, int w, int h) => ops.Add(new Entry(Op.Scissor, 0, 0, 0, default, x, y, w, h));
    internal void NoScissor() => ops.Add(new Entry(Op.NoScissor, 0, 0, 0, default));
    /// <summary>Blending as the window's view does: <paramref name="keepAlpha"/> leaves the target's alpha as it is.</summary>
    internal void Blend(bool keepAlpha) => ops.Add(new Entry(Op.Blend, keepAlpha ? 1u : 0u, 0, 0, default));
    /// <summary>
    /// Must get the same flag as the matching Blend, because replay begins and ends a blend mode
    /// just for a flag of 1.
    /// </summary>
    internal void EndBlend(bool keepAlpha) => ops.Add(new Entry(Op.EndBlend, keepAlpha ? 1u : 0u, 0, 0, default));
    /// <summary>From here on quads are written without blending (<paramref name="opaque"/>), or blended again.</summary>
    internal void Opaque(bool opaque) => ops.Add(new Entry(opaque ? Op.Opaque : Op.Translucent, 0, 0, 0, default));
    internal void PushCanvas(float x, float y, float sx, float sy) => ops.Add(new Entry(Op.PushCanvas, 0, 0, 0, default, x, y, sx, sy));
    internal void PopCanvas() => ops.Add(new Entry(Op.PopCanvas, 0, 0, 0, default));

    // ---------------------------------------------------------------- replay

    public unsafe void Frame(bool viaTarget)
    {
        // Entries hold texture ids and font handles, not pixels, so the textures and fonts of the
        // recorded frame must still be loaded here.
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        foreach (var e in ops)
        {
            switch (e.Op)
            {
                case Op.Framebuffer:
                    // rlgl collects vertices and draws them later. Flushing first keeps the
                    // waiting ones under the old viewport and projection; the scissor and blend
                    // switches below flush for the same reason.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Viewport(0, 0, (int)e.A, (int)e.B);
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.LoadIdentity();
                    // Bottom is the height and top is 0, which puts the origin at the top left
                    // with y growing downwards.
                    Rlgl.Ortho(0, e.A, e.B, 0, 0, 1);
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    break;
                case Op.Quad:
                case Op.Triangles:
                    // a change of mode starts a draw with the default texture: the texture goes after it
                    Rlgl.Begin(e.Op == Op.Quad ? DrawMode.Quads : DrawMode.Triangles);
                    Rlgl.SetTexture(e.Texture);
                    Rlgl.Color4ub(e.Color.R, e.Color.G, e.Color.B, e.Color.A);
                    Rlgl.Normal3f(0, 0, 1);
                    for (int i = e.First; i < e.First + e.Count; i++)
                    {
                        // A vertex takes the texture coordinate current when it is issued, so the
                        // coordinate has to come first.
                        Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
                        Rlgl.Vertex2f(points[i].X, points[i].Y);
                    }
                    Rlgl.End();
                    break;
                case Op.Text:
                    var (font, utf8) = texts[e.First];
                    // Pins the array so the garbage collector cannot move it while native code
                    // reads the text.
                    fixed (byte* p = utf8)
                        RL.DrawTextPro(font, (sbyte*)p, new Vector2(e.A, e.B), Vector2.Zero, e.C, e.D, spacings[e.First], e.Color);
                    break;
                case Op.Clear:
                    RL.ClearBackground(e.Color);
                    break;
                case Op.Scissor:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)e.A, (int)e.B, (int)e.C, (int)e.D);
                    break;
                case Op.NoScissor:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    break;
                case Op.Blend:
                    if (e.Texture == 1)
                    {
                        // Colour mixes by source alpha as usual, while the zero and one factors
                        // leave the target's alpha untouched. The factors must be set before the
                        // mode begins, which is when they are applied.
                        Rlgl.SetBlendFactorsSeparate(Quads.GlSrcAlpha, Quads.GlOneMinusSrcAlpha, Quads.GlZero, Quads.GlOne, Quads.GlFuncAdd, Quads.GlFuncAdd);
                        RL.BeginBlendMode(BlendMode.CustomSeparate);
                    }
                    break;
                case Op.EndBlend:
                    if (e.Texture == 1) RL.EndBlendMode();
                    break;
                case Op.Opaque:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    break;
                case Op.Translucent:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case Op.PushCanvas:
                    // Translating before scaling makes a point p land at p * scale + offset: with
                    // scale 2 and offset (10, 20), (5, 5) goes to (20, 30).
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(e.A, e.B, 0);
                    Rlgl.Scalef(e.C, e.D, 1);
                    break;
                case Op.PopCanvas:
                    Rlgl.PopMatrix();
                    break;
            }
        }
        Rlgl.SetTexture(0);
        RL.EndDrawing();
    }

    /// <summary>
    /// The list loads no graphics resources of its own, so there is nothing to release.
    /// </summary>
    public void Dispose() { }

    // ---------------------------------------------------------------- what the frame drew

    public int QuadCount => ops.Count(e => e.Op == Op.Quad);
    /// <summary>
    /// Counts runs of equal texture ids among quads and triangles: 3, 3, 5, 3 gives three. The
    /// starting value makes the first one count, and text in between is ignored.
    /// </summary>
    public int TextureChanges
    {
        get
        {
            int changes = 0;
            uint last = uint.MaxValue;
            foreach (var e in ops)
            {
                if (e.Op is not (Op.Quad or Op.Triangles)) continue;
                if (e.Texture != last) changes++;
                last = e.Texture;
            }
            return changes;
        }
    }
    /// <summary>
    /// Each of these properties walks the whole list again, so read them once rather than in a
    /// loop.
    /// </summary>
    public int Glyphs => Count().glyphs;
    public double FillViews => Count().fill;
    public double BlendedViews => Count().blended;
    public double ClearViews => Count().clear;

    /// <summary>
    /// Pixels written per frame, in views (the framebuffer pixels of the first scissor the frame set, the view's
    /// rectangle): by quads, triangles and glyphs, each clipped to the scissor in force (glyphs counted whole); of those,
    /// the ones blended; and the clears.
    /// </summary>
    private unsafe (double fill, double blended, double clear, int glyphs) Count()
    {
        // A view of 0 means no scissor has been met yet.
        double fill = 0, blended = 0, clear = 0, view = 0;
        int glyphs = 0;
        bool blending = true;
        var canvas = Matrix3x2.Identity;
        // the scissor in framebuffer pixels, top down (none: the whole framebuffer)
        (float l, float t, float r, float b) box = (0, 0, float.MaxValue, float.MaxValue);
        var polygon = new List<Vector2>(8);
        foreach (var e in ops)
        {
            switch (e.Op)
            {
                case Op.Scissor:
                    // Turns the bottom-up rectangle top down: with a framebuffer 960 high, y 100
                    // and height 200 give a top of 660 and a bottom of 860.
                    box = (e.A, framebufferHeight - e.B - e.D, e.A + e.C, framebufferHeight - e.B);
                    if (view == 0) view = e.C * e.D;
                    break;
                case Op.NoScissor:
                    box = (0, 0, float.MaxValue, float.MaxValue);
                    break;
                case Op.Clear:
                    // A clear with no scissor in force adds nothing, as its box has no real size.
                    if (box.r < float.MaxValue) clear += (box.r - box.l) * (box.b - box.t);
                    break;
                case Op.Opaque: blending = false; break;
                case Op.Translucent: blending = true; break;
                // Matches the replay's matrix, scale first and then offset. A push replaces the
                // canvas and a pop returns to identity, so the count relies on pushes not being
                // nested.
                case Op.PushCanvas: canvas = Matrix3x2.CreateScale(e.C, e.D) * Matrix3x2.CreateTranslation(e.A, e.B); break;
                case Op.PopCanvas: canvas = Matrix3x2.Identity; break;
                case Op.Quad:
                case Op.Triangles:
                    polygon.Clear();
                    for (int i = e.First; i < e.First + e.Count; i++) polygon.Add(Vector2.Transform(points[i], canvas) * pixelRatio);
                    double a = ClippedArea(polygon, box);
                    fill += a;
                    if (blending) blended += a;
                    break;
                case Op.Text:
                    var (font, utf8) = texts[e.First];
                    // Framebuffer pixels per font pixel: size 40 over a base size of 20, canvas
                    // scale 1.5 and pixel ratio 2 give 6. Rotation is left out because it does not
                    // change an area.
                    float scale = e.D / font.BaseSize * canvas.M11 * pixelRatio, scaleY = e.D / font.BaseSize * canvas.M22 * pixelRatio;
                    // Leaves off the closing zero byte and goes by rune, so a character made of
                    // two UTF-16 units counts once.
                    foreach (var rune in Encoding.UTF8.GetString(utf8, 0, utf8.Length - 1).EnumerateRunes())
                    {
                        if (rune.Value is ' ' or '\t' or '\n') continue;
                        var rec = font.Recs[RL.GetGlyphIndex(font, rune.Value)];
                        double g = (rec.Width + 2 * font.GlyphPadding) * scale * (rec.Height + 2 * font.GlyphPadding) * scaleY;
                        fill += g;
                        if (blending) blended += g;
                        glyphs++;
                    }
                    break;
            }
        }
        // Without a usable scissor the results come out in plain pixels instead of dividing by
        // zero.
        if (view <= 0) view = 1;
        return (fill / view, blended / view, clear / view, glyphs);
    }

    /// <summary>The area of a convex polygon inside an axis-aligned box.</summary>
    private static double ClippedArea(List<Vector2> polygon, (float l, float t, float r, float b) box)
    {
        // Cuts the polygon by one box edge after another; each function gives the signed distance
        // to its edge, positive inside. A 10 by 10 square at the origin with a left edge at 4
        // keeps an area of 60.
        var p = polygon;
        p = Clip(p, v => v.X - box.l);
        p = Clip(p, v => box.r - v.X);
        p = Clip(p, v => v.Y - box.t);
        p = Clip(p, v => box.b - v.Y);
        double area = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            // Shoelace formula: the sum is twice the area, with a sign that depends on the
            // winding, hence the absolute value and the halving. A polygon clipped away entirely
            // gives 0.
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(area) / 2;
    }

    /// <summary>The part of a polygon where <paramref name="inside"/> is not negative.</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, Func<Vector2, float> inside)
    {
        var result = new List<Vector2>(polygon.Count + 2);
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = inside(a), db = inside(b);
            if (da >= 0) result.Add(a);
            // Adds the point where the side crosses the edge: distances 2 and -6 put it 2 / 8 =
            // 0.25 of the way from a to b. The signs differ here, so the divisor cannot be zero.
            if ((da >= 0) != (db >= 0)) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }
}
