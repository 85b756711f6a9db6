using System.Numerics;

namespace Roomrise.Game.Art;

/// <summary>
/// A picture being painted from signed-distance shapes, in sprite units (origin at the centre, y up),
/// with straight-alpha "over" blending. <see cref="Erase"/> cuts holes that let the background show
/// through, which is how details stay readable after the game tints a sprite. The strokes are kept and
/// painted, in order, when the texture's pixels are first read (<see cref="Texture2D.Painted"/>): a picture
/// made but never drawn or looked at (every picture, headless) costs its list of strokes only.
/// </summary>
internal sealed class ArtCanvas
{
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    private float[] px = Array.Empty<float>(); // r, g, b, a per pixel, straight alpha; while painting
    private readonly List<Stroke> strokes = new();

    private enum StrokeKind { Fill, Erase, Shade }

    /// <summary>One stroke: a class, since a list of a value type is compiled for it while the program runs (pictures are made as it starts).</summary>
    private sealed record Stroke(StrokeKind Kind, Sdf Shape, Color Colour, float Factor);

    public ArtCanvas(int width, int height, float pixelsPerUnit)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The centre of pixel (x, y) (row 0 at the top) in sprite units.</summary>
    public Vector2 UnitPoint(int x, int y) =>
        new((x + 0.5f - Width * 0.5f) / PixelsPerUnit, (Height * 0.5f - y - 0.5f) / PixelsPerUnit);

    /// <summary>
    /// Edges are smoothed over one pixel of the screen (1/64 unit), not one texel: pictures with more texels
    /// than the screen shows stay smooth when the window draws them smaller.
    /// </summary>
    private float EdgeUnits => MathF.Max(1f / PixelsPerUnit, 1f / 64f);

    private float Coverage(Sdf shape, int x, int y) => Math.Clamp(0.5f - shape(UnitPoint(x, y)) / EdgeUnits, 0f, 1f);

    public void Fill(Sdf shape, Color c) => strokes.Add(new Stroke(StrokeKind.Fill, shape, c, 0f));

    /// <summary>Removes paint inside the shape (partly at its anti-aliased edge).</summary>
    public void Erase(Sdf shape) => strokes.Add(new Stroke(StrokeKind.Erase, shape, default, 0f));

    /// <summary>Scales the colour (not the alpha) of what is painted inside the shape: shading that survives tinting.</summary>
    public void Shade(Sdf shape, float factor) => strokes.Add(new Stroke(StrokeKind.Shade, shape, default, factor));

    private void PaintFill(Sdf shape, Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(shape, x, y) * c.a;
                if (cov <= 0f) continue;
                int i = (y * Width + x) * 4;
                float da = px[i + 3], oa = cov + da * (1f - cov);
                for (int k = 0; k < 3; k++)
                {
                    float src = k == 0 ? c.r : k == 1 ? c.g : c.b;
                    px[i + k] = (src * cov + px[i + k] * da * (1f - cov)) / oa;
                }
                px[i + 3] = oa;
            }
    }

    private void PaintErase(Sdf shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(shape, x, y);
                if (cov > 0f) px[(y * Width + x) * 4 + 3] *= 1f - cov;
            }
    }

    private void PaintShade(Sdf shape, float factor)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(shape, x, y);
                if (cov <= 0f) continue;
                int i = (y * Width + x) * 4;
                float f = 1f + (factor - 1f) * cov;
                px[i] *= f; px[i + 1] *= f; px[i + 2] *= f;
            }
    }

    /// <summary>
    /// A picture of that size whose strokes <paramref name="draw"/> makes on a canvas of its own when its pixels are
    /// first read: what it takes to work the shapes out (measuring a figure, say) is put off with the painting, so a
    /// picture never read costs nothing but its size.
    /// </summary>
    public static Texture2D Later(int width, int height, float pixelsPerUnit, Action<ArtCanvas> draw, string name)
    {
        ArgumentNullException.ThrowIfNull(draw);
        return Texture2D.Painted(width, height, () =>
        {
            var canvas = new ArtCanvas(width, height, pixelsPerUnit);
            draw(canvas);
            return canvas.Paint(canvas.strokes.ToArray());
        }, name);
    }

    /// <summary>The picture, to be painted from the strokes so far when its pixels are first read.</summary>
    public Texture2D ToTexture(string name)
    {
        var recorded = strokes.ToArray();
        return Texture2D.Painted(Width, Height, () => Paint(recorded), name);
    }

    private byte[] Paint(Stroke[] recorded)
    {
        // a canvas of its own for each painting, so two textures of one canvas never share the buffer
        var canvas = new ArtCanvas(Width, Height, PixelsPerUnit) { px = new float[Width * Height * 4] };
        foreach (var (kind, shape, colour, factor) in recorded)
        {
            switch (kind)
            {
                case StrokeKind.Fill: canvas.PaintFill(shape, colour); break;
                case StrokeKind.Erase: canvas.PaintErase(shape); break;
                default: canvas.PaintShade(shape, factor); break;
            }
        }
        return canvas.Bytes();
    }

    private byte[] Bytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float a = px[i + 3];
                var (r, g, b) = a > 0f ? (px[i], px[i + 1], px[i + 2]) : EdgeColour(x, y);
                bytes[i] = ToByte(r); bytes[i + 1] = ToByte(g); bytes[i + 2] = ToByte(b);
                bytes[i + 3] = ToByte(a);
            }
        return bytes;
    }

    /// <summary>
    /// The colour a transparent pixel carries: that of its painted neighbours (white when it has none),
    /// so a filtered edge fades to the shape's own colour instead of to black or white.
    /// </summary>
    private (float, float, float) EdgeColour(int x, int y)
    {
        float r = 0, g = 0, b = 0, w = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                int j = (ny * Width + nx) * 4;
                float a = px[j + 3];
                if (a <= 0f) continue;
                r += px[j] * a; g += px[j + 1] * a; b += px[j + 2] * a; w += a;
            }
        return w > 0f ? (r / w, g / w, b / w) : (1f, 1f, 1f);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
