using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Plain white shapes to tint: a square and a smooth circle. Round things are drawn as this circle's texture
/// (a textured quad is far cheaper than a drawn circle), and everything white shares few textures.
/// </summary>
public static class BuiltinSprites
{
    private const int CircleSize = 128;
    private static readonly Lazy<Texture2D> white = new(() =>
    {
        var t = new Texture2D(4, 4) { Name = "white" };
        Array.Fill(t.Pixels, (byte)255);
        return t;
    });
    private static readonly Lazy<Texture2D> circle = new(MakeCircle);
    private static readonly Lazy<Sprite> square = new(() => new Sprite(white.Value, new RectInt(1, 1, 2, 2), new Vector2(0.5f, 0.5f), 2, "Square"));
    private static readonly Lazy<Sprite> disc = new(() => new Sprite(circle.Value, new RectInt(0, 0, CircleSize, CircleSize), new Vector2(0.5f, 0.5f), CircleSize, "Circle"));

    /// <summary>A white texture; its middle is used for untextured quads and lines.</summary>
    public static Texture2D WhiteTexture => white.Value;
    /// <summary>A white 1 x 1 unit square, pivot at the centre (scale the object to size it).</summary>
    public static Sprite Square => square.Value;
    /// <summary>A white circle 1 unit across, pivot at the centre, with a smooth edge.</summary>
    public static Sprite Circle => disc.Value;

    private static Texture2D MakeCircle()
    {
        var t = new Texture2D(CircleSize, CircleSize) { Name = "circle" };
        float r = CircleSize * 0.5f;
        for (int y = 0; y < CircleSize; y++)
            for (int x = 0; x < CircleSize; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // one pixel of soft edge so scaled circles stay smooth
                float a = Math.Clamp(r - d, 0f, 1f);
                int i = (y * CircleSize + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)MathF.Round(a * 255);
            }
        return t;
    }
}
