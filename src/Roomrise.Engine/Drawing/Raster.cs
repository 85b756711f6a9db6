using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// RGB pixels in memory (rows from the top) that convex shapes are filled into, as a graphics card fills them:
/// a pixel is covered when its centre is inside; the texture is sampled bilinearly at the pixel's centre (clamped at
/// its edges), multiplied by the tint, and blended over what is there by its alpha. Shapes sharing an edge cover
/// each pixel along it once. Each shape is cut to the clip rectangle set when it was added.
/// The shapes of a picture are first listed (<see cref="Add"/>), then filled in order (<see cref="Fill(int)"/>), in
/// bands of rows at once on several threads: a pixel comes out the same however many bands there are.
/// </summary>
internal sealed class Raster
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;
    private int clipL, clipT, clipR, clipB;

    /// <summary>A shape listed for the picture: its corners and texture coordinates in the lists, and how to fill it.</summary>
    private readonly record struct Shape(int First, int Count, Source Texture, byte R, byte G, byte B, byte A, int Level, int ClipL, int ClipT, int ClipR, int ClipB);

    private readonly List<Shape> shapes = new();
    private Vector2[] points = new Vector2[1024], coords = new Vector2[1024];
    private int pointCount;
    private byte clearR, clearG, clearB;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        Unclip();
    }

    /// <summary>Starts a picture: its background colour, no shapes yet, no clip.</summary>
    public void Begin(byte r, byte g, byte b)
    {
        (clearR, clearG, clearB) = (r, g, b);
        shapes.Clear();
        pointCount = 0;
        Unclip();
    }

    /// <summary>Lists a convex polygon (3 corners or more) to fill; see <see cref="FillShape"/>.</summary>
    public void Add(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uv, Source tex, byte tr, byte tg, byte tb, byte ta, int level = 0)
    {
        int n = corners.Length;
        if (n < 3 || ta == 0 || clipR <= clipL || clipB <= clipT) return;
        if (pointCount + n > points.Length)
        {
            Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + n));
            Array.Resize(ref coords, points.Length);
        }
        corners.CopyTo(points.AsSpan(pointCount));
        uv.CopyTo(coords.AsSpan(pointCount));
        shapes.Add(new Shape(pointCount, n, tex, tr, tg, tb, ta, level, clipL, clipT, clipR, clipB));
        pointCount += n;
    }

    /// <summary>Fills the picture listed since <see cref="Begin"/>, in that many bands of rows at once.</summary>
    public void Fill(int bands)
    {
        bands = Math.Clamp(bands, 1, Height);
        if (bands == 1) FillRows(0, Height);
        else Parallel.For(0, bands, b => FillRows(Height * b / bands, Height * (b + 1) / bands));
    }

    private void FillRows(int top, int bottom)
    {
        var p = Pixels;
        for (int i = top * Width * 3, end = bottom * Width * 3; i < end; i += 3)
        {
            p[i] = clearR;
            p[i + 1] = clearG;
            p[i + 2] = clearB;
        }
        foreach (var s in shapes)
        {
            int t = Math.Max(s.ClipT, top), b = Math.Min(s.ClipB, bottom);
            if (b <= t) continue;
            FillShape(points.AsSpan(s.First, s.Count), coords.AsSpan(s.First, s.Count), s.Texture, s.R, s.G, s.B, s.A, s.Level, s.ClipL, t, s.ClipR, b);
        }
    }

    /// <summary>Shapes added from here on fill only these pixels (right and bottom excluded), never outside the raster.</summary>
    public void Clip(int left, int top, int right, int bottom)
    {
        clipL = Math.Clamp(left, 0, Width);
        clipT = Math.Clamp(top, 0, Height);
        clipR = Math.Clamp(right, clipL, Width);
        clipB = Math.Clamp(bottom, clipT, Height);
    }

    public void Unclip() => Clip(0, 0, Width, Height);

    /// <summary>A texture as the raster samples it: its pixels, or one colour when every pixel is the same.</summary>
    public sealed class Source
    {
        public byte[][] Levels = Array.Empty<byte[]>();
        public int[] LevelWidths = Array.Empty<int>(), LevelHeights = Array.Empty<int>();
        public int Width, Height, Version;
        /// <summary>When every pixel is the same, that pixel (RGBA); sampling is then skipped.</summary>
        public bool Uniform;
        public byte R, G, B, A;
    }

    /// <summary>
    /// Fills a convex polygon (3 corners or more, turning either way) with the texture mapped affinely: the first
    /// three corners' texture coordinates decide the mapping (exact for parallelograms and triangles; other shapes
    /// need a uniform texture). <paramref name="level"/> picks a smaller copy of a texture that has them.
    /// </summary>
    private void FillShape(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uv, Source tex, byte tr, byte tg, byte tb, byte ta, int level,
        int clipL, int clipT, int clipR, int clipB)
    {
        int n = corners.Length;
        if (clipR <= clipL || clipB <= clipT) return;
        float area = 0;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y)) return;
            minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, a.Y);
            minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
        }
        if (MathF.Abs(area) < 1e-6f) return;
        // rows whose centres lie in [minY, maxY)
        int y0 = Math.Max(clipT, (int)MathF.Ceiling(minY - 0.5f));
        int y1 = Math.Min(clipB, (int)MathF.Ceiling(maxY - 0.5f));
        if (y1 <= y0 || maxX < clipL || minX > clipR) return;

        // the texture's mapping: u = au x + bu y + cu, v likewise, in texels of the level sampled
        bool uniform = tex.Uniform;
        float au = 0, bu = 0, cu = 0, av = 0, bv = 0, cv = 0;
        int lw = 1, lh = 1;
        byte[] texels = Array.Empty<byte>();
        if (!uniform)
        {
            level = Math.Clamp(level, 0, tex.Levels.Length - 1);
            texels = tex.Levels[level];
            lw = tex.LevelWidths[level];
            lh = tex.LevelHeights[level];
            var p0 = corners[0];
            var p1 = corners[1];
            var p2 = corners[2];
            float d = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
            if (MathF.Abs(d) < 1e-9f) return;
            float U(float t) => t * lw;
            float V(float t) => t * lh;
            float du1 = U(uv[1].X) - U(uv[0].X), du2 = U(uv[2].X) - U(uv[0].X);
            float dv1 = V(uv[1].Y) - V(uv[0].Y), dv2 = V(uv[2].Y) - V(uv[0].Y);
            au = (du1 * (p2.Y - p0.Y) - du2 * (p1.Y - p0.Y)) / d;
            bu = (du2 * (p1.X - p0.X) - du1 * (p2.X - p0.X)) / d;
            av = (dv1 * (p2.Y - p0.Y) - dv2 * (p1.Y - p0.Y)) / d;
            bv = (dv2 * (p1.X - p0.X) - dv1 * (p2.X - p0.X)) / d;
            // texel centres sit at half texels: sample coordinates are shifted by one half
            cu = U(uv[0].X) - au * p0.X - bu * p0.Y - 0.5f;
            cv = V(uv[0].Y) - av * p0.X - bv * p0.Y - 0.5f;
        }

        // the colour of a uniform texture, tinted, in 0..255 with its alpha
        int ur = 0, ug = 0, ub = 0, ua = 0;
        if (uniform)
        {
            ur = Mul(tex.R, tr);
            ug = Mul(tex.G, tg);
            ub = Mul(tex.B, tb);
            ua = Mul(tex.A, ta);
            if (ua == 0) return;
        }

        bool clockwise = area > 0; // in y-down pixels, a positive sum turns clockwise on screen
        var px = Pixels;
        for (int y = y0; y < y1; y++)
        {
            float yc = y + 0.5f;
            float left = float.MinValue, right = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                var p = corners[i];
                var q = corners[(i + 1) % n];
                if (p.Y == q.Y) continue; // a level edge: the rows taken already stop at it
                // the same sum whichever way the edge runs, so two shapes sharing it split its pixels exactly
                var (a, b) = p.Y < q.Y ? (p, q) : (q, p);
                float x = a.X + (b.X - a.X) * (yc - a.Y) / (b.Y - a.Y);
                // turning clockwise on screen (y down), edges going down bound the right side, edges going up the left
                if ((q.Y > p.Y) == clockwise) right = MathF.Min(right, x);
                else left = MathF.Max(left, x);
            }
            // pixels whose centres lie in [left, right)
            int x0 = Math.Max(clipL, (int)MathF.Ceiling(MathF.Max(left, -1e6f) - 0.5f));
            int x1 = Math.Min(clipR, (int)MathF.Ceiling(MathF.Min(right, 1e6f) - 0.5f));
            if (x1 <= x0) continue;
            int at = (y * Width + x0) * 3;
            if (uniform)
            {
                if (ua == 255)
                {
                    for (int x = x0; x < x1; x++, at += 3)
                    {
                        px[at] = (byte)ur;
                        px[at + 1] = (byte)ug;
                        px[at + 2] = (byte)ub;
                    }
                }
                else
                {
                    for (int x = x0; x < x1; x++, at += 3)
                    {
                        px[at] = Blend(px[at], ur, ua);
                        px[at + 1] = Blend(px[at + 1], ug, ua);
                        px[at + 2] = Blend(px[at + 2], ub, ua);
                    }
                }
                continue;
            }
            float xc = x0 + 0.5f;
            float u = au * xc + bu * yc + cu, v = av * xc + bv * yc + cv;
            for (int x = x0; x < x1; x++, at += 3, u += au, v += av)
            {
                Sample(texels, lw, lh, u, v, out int sr, out int sg, out int sb, out int sa);
                int a = Mul(sa, ta);
                if (a == 0) continue;
                px[at] = Blend(px[at], Mul(sr, tr), a);
                px[at + 1] = Blend(px[at + 1], Mul(sg, tg), a);
                px[at + 2] = Blend(px[at + 2], Mul(sb, tb), a);
            }
        }
    }

    /// <summary>Bilinear, clamped to the edge: texel (i, j)'s centre is at (i + 0.5, j + 0.5) before the half-texel shift.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sample(byte[] t, int w, int h, float u, float v, out int r, out int g, out int b, out int a)
    {
        float fu = MathF.Floor(u), fv = MathF.Floor(v);
        int i0 = (int)fu, j0 = (int)fv;
        int fx = (int)((u - fu) * 256), fy = (int)((v - fv) * 256);
        int i1 = i0 + 1, j1 = j0 + 1;
        if (i0 < 0) { i0 = 0; if (i1 < 0) i1 = 0; }
        if (j0 < 0) { j0 = 0; if (j1 < 0) j1 = 0; }
        if (i1 >= w) { i1 = w - 1; if (i0 >= w) i0 = w - 1; }
        if (j1 >= h) { j1 = h - 1; if (j0 >= h) j0 = h - 1; }
        int p00 = (j0 * w + i0) * 4, p10 = (j0 * w + i1) * 4, p01 = (j1 * w + i0) * 4, p11 = (j1 * w + i1) * 4;
        int w00 = (256 - fx) * (256 - fy), w10 = fx * (256 - fy), w01 = (256 - fx) * fy, w11 = fx * fy;
        r = (t[p00] * w00 + t[p10] * w10 + t[p01] * w01 + t[p11] * w11 + 32768) >> 16;
        g = (t[p00 + 1] * w00 + t[p10 + 1] * w10 + t[p01 + 1] * w01 + t[p11 + 1] * w11 + 32768) >> 16;
        b = (t[p00 + 2] * w00 + t[p10 + 2] * w10 + t[p01 + 2] * w01 + t[p11 + 2] * w11 + 32768) >> 16;
        a = (t[p00 + 3] * w00 + t[p10 + 3] * w10 + t[p01 + 3] * w01 + t[p11 + 3] * w11 + 32768) >> 16;
    }

    /// <summary>a x b / 255, rounded, for channels of 0..255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Mul(int a, int b)
    {
        int t = a * b + 128;
        return (t + (t >> 8)) >> 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Blend(byte dst, int src, int alpha)
    {
        int t = dst * (255 - alpha) + src * alpha + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    /// <summary>Each output pixel the mean of a square of <paramref name="factor"/> x <paramref name="factor"/> pixels.</summary>
    public void Shrink(int factor, byte[] into, int width, int height, int bands)
    {
        bands = Math.Clamp(bands, 1, height);
        if (bands == 1) ShrinkRows(factor, into, width, 0, height);
        else Parallel.For(0, bands, b => ShrinkRows(factor, into, width, height * b / bands, height * (b + 1) / bands));
    }

    private void ShrinkRows(int factor, byte[] into, int width, int top, int bottom)
    {
        var src = Pixels;
        int n = factor * factor, half = n / 2;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    int at = ((y * factor + dy) * Width + x * factor) * 3;
                    for (int dx = 0; dx < factor; dx++, at += 3)
                    {
                        r += src[at];
                        g += src[at + 1];
                        b += src[at + 2];
                    }
                }
                int o = (y * width + x) * 3;
                into[o] = (byte)((r + half) / n);
                into[o + 1] = (byte)((g + half) / n);
                into[o + 2] = (byte)((b + half) / n);
            }
    }
}
