using System.Numerics;
using static Roomrise.Game.Art.Shapes;

namespace Roomrise.Game.Art;

/// <summary>
/// Paints the level's shapes in white and greys only, so that the game's tint (the palette colour) is
/// their colour; holes cut through them show the background, which keeps muzzles and marks readable
/// whatever the palette. Every picture is centred on its pivot unless said otherwise.
/// </summary>
internal static class HazardArt
{
    /// <summary>Pixels per world unit of the level's detailed sprites (twice the screen's, so they stay sharp when large).</summary>
    public const float Ppu = 128f;
    /// <summary>Facets in shadow: a shade that still reads when the tint is light or dark.</summary>
    private const float Facet = 0.8f;

    public static Sprite Plain(string name, float pivotY = 0.5f)
    {
        var bytes = new byte[64 * 64 * 4];
        Array.Fill(bytes, (byte)255);
        var tex = new Texture2D(64, 64, bytes) { Name = name };
        return new Sprite(tex, new RectInt(0, 0, 64, 64), new Vector2(0.5f, pivotY), 64f, name);
    }

    private static Sprite ToSprite(ArtCanvas c, string name, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(c.ToTexture(name), new RectInt(0, 0, c.Width, c.Height), new Vector2(pivotX, pivotY), c.PixelsPerUnit, name);

    /// <summary>A white rounded rectangle of the given size in units: panels and cards.</summary>
    public static Sprite RoundedRect(float width, float height, float radius, string name)
    {
        const float ppu = 64f;
        var c = new ArtCanvas((int)MathF.Ceiling(width * ppu), (int)MathF.Ceiling(height * ppu), ppu);
        c.Fill(Box(0, 0, width * 0.5f - 0.5f / ppu, height * 0.5f - 0.5f / ppu, radius), Color.white);
        return ToSprite(c, name);
    }

    /// <summary>A soft white disc, 1.5 units across, fading to nothing at its rim: a glow behind a character.</summary>
    public static Sprite Glow()
    {
        const int size = 96;
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                a = a * a * (3f - 2f * a); // smooth fall-off, no visible ring
                int i = (y * size + x) * 4;
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 255;
                bytes[i + 3] = (byte)MathF.Round(a * 255f);
            }
        var tex = new Texture2D(size, size, bytes) { Name = "Glow" };
        return new Sprite(tex, new RectInt(0, 0, size, size), new Vector2(0.5f, 0.5f), size / 1.5f, "Glow");
    }

    /// <summary>A white disc with a dark rim, 0.25 units: a piece of a character, tinted with its colour.</summary>
    public static Sprite Chunk()
    {
        var c = new ArtCanvas(32, 32, Ppu);
        c.Fill(Circle(0, 0, 0.12f), Color.FromHex("#1E1E2C"));
        c.Fill(Circle(0, 0, 0.085f), Color.white);
        return ToSprite(c, "Chunk");
    }

    /// <summary>A spike 1 unit wide and 0.8 high standing on the bottom of its 1 x 1 square, point up.</summary>
    public static Sprite Spike()
    {
        var c = new ArtCanvas(128, 128, Ppu);
        // a slightly rounded point reads as drawn, not as a stray pixel
        c.Fill(Round(Polygon(new(-0.44f, -0.48f), new(0.44f, -0.48f), new(0f, 0.34f)), 0.02f), Color.white);
        c.Shade(p => -p.X, Facet);
        return ToSprite(c, "Spike");
    }

    /// <summary>A turret firing to its right (+x): a block with a barrel, the bore cut open at the muzzle.</summary>
    public static Sprite Turret()
    {
        var c = new ArtCanvas(128, 128, Ppu);
        var body = Box(-0.12f, 0f, 0.34f, 0.36f, 0.1f);
        var barrel = Box(0.22f, 0f, 0.26f, 0.17f, 0.04f);
        var collar = Box(0.4f, 0f, 0.08f, 0.2f, 0.03f);
        c.Fill(Union(body, barrel, collar), Color.white);
        c.Shade(Intersect(body, HalfPlaneY(-0.12f)), Facet);
        c.Shade(collar, Facet);
        c.Erase(Box(0.47f, 0f, 0.06f, 0.06f, 0.02f)); // the bore, open at the muzzle
        c.Erase(Ring(Circle(-0.14f, 0.04f, 0.13f), 0.035f));
        c.Erase(Circle(-0.14f, 0.04f, 0.04f));
        return ToSprite(c, "Turret");
    }

    /// <summary>A turret with a muzzle on each side, firing left and right at once.</summary>
    public static Sprite MidTurret()
    {
        var c = new ArtCanvas(128, 128, Ppu);
        var body = Regular(0f, 0f, 8, 0.3f, 22.5f, 0.04f);
        var barrels = Box(0f, 0f, 0.44f, 0.14f, 0.04f);
        var collars = Both(Box(0.42f, 0f, 0.07f, 0.18f, 0.03f));
        c.Fill(Union(body, barrels, collars), Color.white);
        c.Shade(Intersect(body, HalfPlaneY(-0.1f)), Facet);
        c.Shade(collars, Facet);
        c.Erase(Both(Box(0.48f, 0f, 0.055f, 0.055f, 0.02f)));
        c.Erase(Ring(Circle(0f, 0f, 0.12f), 0.035f));
        return ToSprite(c, "MidTurret");
    }

    /// <summary>A bullet 0.36 x 0.22 units, rounded nose forward (+x), a notch at its tail.</summary>
    public static Sprite Bullet()
    {
        var c = new ArtCanvas(48, 32, Ppu);
        var shell = Union(Circle(0.04f, 0f, 0.1f), Box(-0.05f, 0f, 0.1f, 0.1f, 0.02f));
        c.Fill(shell, Color.white);
        c.Shade(HalfPlaneY(-0.03f), Facet);
        c.Erase(Box(-0.16f, 0f, 0.04f, 0.03f, 0.01f));
        return ToSprite(c, "Bullet");
    }

    /// <summary>A circular saw blade, 1 unit across, teeth leaning clockwise as it spins.</summary>
    public static Sprite Blade()
    {
        var c = new ArtCanvas(128, 128, Ppu);
        const int teeth = 12;
        var pts = new List<Vector2>();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = MathF.PI * 2f * i / teeth, a1 = MathF.PI * 2f * (i + 0.62f) / teeth;
            pts.Add(new(0.37f * MathF.Cos(a0), 0.37f * MathF.Sin(a0)));
            pts.Add(new(0.49f * MathF.Cos(a1), 0.49f * MathF.Sin(a1)));
            pts.Add(new(0.37f * MathF.Cos(a1 + 0.06f), 0.37f * MathF.Sin(a1 + 0.06f)));
        }
        var saw = Round(Union(Polygon(pts.ToArray()), Circle(0, 0, 0.38f)), 0.006f);
        c.Fill(saw, Color.white);
        c.Shade(Ring(Circle(0, 0, 0.26f), 0.02f), Facet);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * 2f * i / 3f + 0.4f;
            c.Erase(Circle(0.2f * MathF.Cos(a), 0.2f * MathF.Sin(a), 0.055f));
        }
        c.Erase(Circle(0, 0, 0.07f));
        return ToSprite(c, "Blade");
    }

    /// <summary>A small ring marking a point of a blade's path.</summary>
    public static Sprite PathDot()
    {
        var c = new ArtCanvas(32, 32, Ppu);
        c.Fill(Circle(0, 0, 0.1f), Color.white);
        c.Erase(Circle(0, 0, 0.045f));
        return ToSprite(c, "PathDot");
    }

    /// <summary>A launch pad 1 unit wide and 0.5 high: a plate on two springs over a base, an arrow pointing up between them.</summary>
    public static Sprite LaunchPad()
    {
        var c = new ArtCanvas(128, 64, Ppu);
        PaintLaunchPad(c, Color.white);
        return ToSprite(c, "LaunchPad");
    }

    /// <summary>
    /// The launch pad in its own colours, drawn untinted: a <paramref name="body"/>-coloured pad inside a dark
    /// <paramref name="rim"/>, so it reads on light and dark backgrounds and never takes the hazards' colour.
    /// </summary>
    public static Sprite LaunchPad(Color body, Color rim, string name)
    {
        var c = new ArtCanvas(128, 64, Ppu);
        c.Fill(Grow(LaunchPadShape(), 0.03f), rim);
        PaintLaunchPad(c, body);
        return ToSprite(c, name);
    }

    private static Sdf LaunchPadPlate => Box(0, 0.17f, 0.47f, 0.055f, 0.04f);
    private static Sdf LaunchPadBase => Round(Polygon(new(-0.46f, -0.245f), new(0.46f, -0.245f), new(0.4f, -0.15f), new(-0.4f, -0.15f)), 0.01f);

    private static Sdf LaunchPadSprings()
    {
        var springs = new List<Sdf>();
        foreach (float x in new[] { -0.3f, 0.3f })
            for (int k = 0; k < 3; k++)
            {
                float y0 = -0.15f + k * 0.093f, y1 = y0 + 0.093f;
                springs.Add(Segment(x - 0.07f, y0, x + 0.07f, (y0 + y1) * 0.5f, 0.018f));
                springs.Add(Segment(x + 0.07f, (y0 + y1) * 0.5f, x - 0.07f, y1, 0.018f));
            }
        return Union(springs.ToArray());
    }

    private static Sdf LaunchPadShape()
    {
        var arrow = Union(Segment(-0.09f, -0.02f, 0f, 0.07f, 0.028f), Segment(0f, 0.07f, 0.09f, -0.02f, 0.028f),
                          Segment(-0.09f, -0.1f, 0f, -0.01f, 0.028f), Segment(0f, -0.01f, 0.09f, -0.1f, 0.028f));
        return Union(LaunchPadPlate, LaunchPadBase, LaunchPadSprings(), arrow);
    }

    private static void PaintLaunchPad(ArtCanvas c, Color colour)
    {
        c.Fill(LaunchPadShape(), colour);
        c.Shade(LaunchPadSprings(), Facet);
        c.Shade(Intersect(LaunchPadPlate, HalfPlaneY(0.15f)), Facet);
        c.Shade(Intersect(LaunchPadBase, HalfPlaneY(-0.2f)), Facet);
    }

    /// <summary>A five-pointed star, 0.84 units across.</summary>
    public static Sprite Star()
    {
        var c = new ArtCanvas(128, 128, Ppu);
        var star = Shapes.Star(0, 0, 5, 0.44f, 0.2f, 90f, 0.04f);
        c.Fill(star, Color.white);
        c.Shade(p => p.X, 0.86f); // the right half in shade, a folded look
        c.Erase(Ring(Shapes.Star(0, 0, 5, 0.24f, 0.11f, 90f, 0.02f), 0.018f));
        return ToSprite(c, "Star");
    }

    /// <summary>
    /// The star to collect, 1 x 1 unit picture, in its own colours: a <paramref name="body"/>-coloured star with a
    /// shaded half, a light inner line and a gleam, inside a dark <paramref name="rim"/> that keeps it readable on light
    /// backgrounds (the body does that on dark ones). Drawn untinted.
    /// </summary>
    public static Sprite StarPickup(Color body, Color rim, Color light, string name)
    {
        var c = new ArtCanvas(128, 128, Ppu);
        var star = Shapes.Star(0, 0, 5, 0.40f, 0.19f, 90f, 0.04f);
        c.Fill(Grow(star, 0.06f), rim);
        c.Fill(star, body);
        c.Shade(Intersect(star, p => -p.X), 0.88f); // the right half in shade, a folded look
        c.Fill(Ring(Shapes.Star(0, 0.01f, 5, 0.22f, 0.105f, 90f, 0.02f), 0.016f), light);
        c.Fill(Circle(-0.1f, 0.14f, 0.035f), light);
        return ToSprite(c, name);
    }

    /// <summary>A door leaf, 1 x 0.25 units: floor-white with shaded diagonal bands, so it reads as floor once shut.</summary>
    public static Sprite Door()
    {
        var c = new ArtCanvas(128, 32, Ppu);
        c.Fill(Box(0, 0, 0.6f, 0.125f, 0f), Color.white); // past the sides: no soft edge where leaves meet
        for (int i = -4; i <= 4; i++)
        {
            float x = i * 0.2f;
            c.Shade(Polygon(new(x - 0.05f, -0.125f), new(x + 0.03f, -0.125f), new(x + 0.11f, 0.125f), new(x + 0.03f, 0.125f)), 0.86f);
        }
        return ToSprite(c, "Door");
    }

    /// <summary>
    /// One frame of a conveyor belt tile, 1 x 0.25 units, joining seamlessly with copies on either side:
    /// chevrons cut through it point in the belt's direction and move one period over all frames.
    /// </summary>
    public static Sprite Conveyor(bool right, int frame, int frames)
    {
        var c = new ArtCanvas(128, 32, Ppu);
        c.Fill(Box(0, 0, 0.6f, 0.125f, 0f), Color.white); // past the sides: tiles join without a seam
        c.Shade(HalfPlaneY(-0.07f), Facet);
        const float period = 0.25f;
        float shift = period * frame / frames * (right ? 1f : -1f);
        float dir = right ? 1f : -1f;
        for (int i = -3; i <= 3; i++)
        {
            float x = i * period + shift;
            c.Erase(Union(Segment(x - 0.035f * dir, 0.06f, x + 0.035f * dir, 0f, 0.018f),
                          Segment(x + 0.035f * dir, 0f, x - 0.035f * dir, -0.06f, 0.018f)));
        }
        return ToSprite(c, $"Conveyor{(right ? "Right" : "Left")}{frame}");
    }
}
