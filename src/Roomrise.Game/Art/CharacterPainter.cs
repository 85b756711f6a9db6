/*
 * Turns the names and colours of a CharacterStyle into two matching textures, the picture and its
 * white mask. Shapes are distance functions, zero or less inside, placed around the centre of the
 * figure. Both paths take the body from Body, let AddDetail sort its parts into lists by layer,
 * join body, behind and onTop parts in Solid, and hand that union to Fit for one common scale.
 * Draw also collects the eyes and paints the lists from back to front. Both paths must build the
 * same union, or picture and mask would be scaled differently.
 */
using System.Numerics;
using static Roomrise.Game.Art.Shapes;

namespace Roomrise.Game.Art;

/// <summary>
/// Paints a character from its <see cref="CharacterStyle"/>: a dark outline around body and attached
/// parts (so it reads on light and dark palettes alike), the body with a shaded crescent, the detail and
/// the face. Pictures are 1 x 1 unit, facing right (+x), the way the character runs at the start.
/// </summary>
internal static class CharacterPainter
{
    /// <summary>
    /// Size / Ppu must stay 1 for the picture to span one unit, with visible coordinates from -0.5
    /// to 0.5; a pixel is then 1/128, about 0.008 units.
    /// </summary>
    public const int Size = 128;
    public const float Ppu = 128f;
    /// <summary>
    /// In figure units, so about 5 pixels (0.04 * 128) before Fit scales it along with the shapes.
    /// </summary>
    private const float Outline = 0.04f;
    private static readonly Color Ink = Color.FromHex("#1E1E2C");

    /// <summary>
    /// These names must match the cases of Body; a name listed here without a case there throws
    /// when the character is drawn.
    /// </summary>
    public static readonly IReadOnlyCollection<string> Bodies = new[]
        { "square", "round", "triangle", "hexagon", "pentagon", "octagon", "diamond", "pill", "egg", "ghost", "blob" };
    /// <summary>
    /// Kept in step with the cases of Eyes, which throws on any other name.
    /// </summary>
    public static readonly IReadOnlyCollection<string> EyeStyles = new[]
        { "dots", "big", "happy", "sleepy", "angry", "cyclops", "visor", "glasses", "wink", "tiny", "shades" };
    /// <summary>
    /// Kept in step with the cases of AddDetail; "none" has a case of its own that adds nothing.
    /// </summary>
    public static readonly IReadOnlyCollection<string> Details = new[]
        { "none", "antenna", "horns", "catears", "bunnyears", "bearears", "sprout", "crown", "bow", "cap", "headband",
          "mustache", "blush", "tooth", "halo", "spots", "stripe", "beak", "tuft", "scarf" };

    /// <summary>The character's picture: its size at once, its shapes worked out and painted when its pixels are first read.</summary>
    public static Texture2D Paint(CharacterStyle s, string name) => ArtCanvas.Later(Size, Size, Ppu, c => Draw(c, s), name);

    /// <summary>
    /// Shapes are combined in unscaled figure coordinates and go through fit only as the last step,
    /// so that every layer shrinks by the same factor.
    /// </summary>
    private static void Draw(ArtCanvas c, CharacterStyle s)
    {
        var (body, faceY) = Body(s.Body);
        var behind = new List<(Sdf shape, Color colour)>();   // attached parts drawn under the body
        var onTop = new List<(Sdf shape, Color colour)>();    // parts drawn over the body, outlined with it
        var clipped = new List<(Sdf shape, Color colour)>();  // markings kept inside the body
        var face = new List<(Sdf shape, Color colour)>();     // drawn last, no outline
        // The eyes enter the face list before the detail does, so face details such as a mustache
        // are painted over them.
        Eyes(s, faceY, face);
        AddDetail(s, body, faceY, behind, onTop, clipped, face);
        var solid = Solid(body, behind, onTop);
        var fit = Fit(solid);

        // One ink silhouette of the whole figure, 0.04 larger than the union; the colours laid
        // over it leave its rim visible as the outline.
        c.Fill(fit(Grow(solid, Outline)), Ink);
        foreach (var (shape, colour) in behind) c.Fill(fit(shape), colour);
        // Parts behind have just covered the ink around the body, so a thinner line (0.024) is
        // drawn again to separate the two. Without such parts the first silhouette is enough.
        if (behind.Count > 0) c.Fill(fit(Grow(body, Outline * 0.6f)), Ink);
        c.Fill(fit(body), s.BodyColor);
        // Markings may be endless bands or half planes; the intersection with the body is what
        // bounds them.
        foreach (var (shape, colour) in clipped) c.Fill(fit(Intersect(shape, body)), colour);
        // shaded crescent low on the right, and a small highlight high on the left: a lit, rounded look
        c.Shade(fit(Subtract(body, Move(body, -0.06f, 0.06f))), 0.84f);
        // Clipping to the body shrunk by 0.05 keeps the highlight off the edge on bodies that are
        // narrow at this height.
        c.Fill(fit(Intersect(Segment(-0.2f, faceY + 0.14f, -0.12f, faceY + 0.2f, 0.025f), Grow(body, -0.05f))), new Color(1, 1, 1, 0.45f));
        foreach (var (shape, colour) in onTop)
        {
            // Each part is inked just before its own colour, so where two overlap, the later one's
            // line cuts across the earlier one.
            c.Fill(fit(Grow(shape, Outline * 0.6f)), Ink);
            c.Fill(fit(shape), colour);
        }
        foreach (var (shape, colour) in face) c.Fill(fit(shape), colour);
    }

    /// <summary>
    /// Clipped markings and face shapes are left out: they add nothing to the outline, the scale or
    /// the mask.
    /// </summary>
    private static Sdf Solid(Sdf body, List<(Sdf shape, Color colour)> behind, List<(Sdf shape, Color colour)> onTop) =>
        Union(new[] { body }.Concat(behind.Select(b => b.shape)).Concat(onTop.Select(b => b.shape)).ToArray());

    /// <summary>
    /// Shrinks the whole figure about its centre when a tall detail (a halo, ears) would reach the
    /// picture's edge, so nothing is cut off and the mask still matches.
    /// </summary>
    private static Func<Sdf, Sdf> Fit(Sdf solid)
    {
        // The picture ends at 0.5, so this leaves a margin of 0.045 units.
        const float limit = 0.455f;
        float extent = 0f;
        // Samples a 0.01 grid for the farthest point, on either axis, that the mask would cover.
        // The threshold equals the mask's growth in PaintMask (0.04 + 0.015 = 0.055), and the two
        // must change together. The extra 0.01 allows for an edge lying between samples; nothing
        // beyond 0.6 is measured.
        for (float y = -0.6f; y <= 0.6f; y += 0.01f)
            for (float x = -0.6f; x <= 0.6f; x += 0.01f)
                if (solid(new Vector2(x, y)) <= Outline + 0.015f) extent = MathF.Max(extent, MathF.Max(MathF.Abs(x), MathF.Abs(y)) + 0.01f);
        // Only ever shrinks: an extent of 0.52 gives k = 0.455 / 0.52 = 0.875, while 0.44 leaves
        // the figure at full size.
        float k = extent > limit ? limit / extent : 1f;
        if (k == 1f) return s => s;
        // Dividing the point by k shrinks the shape; multiplying the result by k turns the
        // distance back into picture units, so edges are not distorted by the scale.
        return s => p => s(p / k) * k;
    }

    /// <summary>The character's outline shape, a little larger, in white: the background-coloured mask behind it.</summary>
    public static Texture2D PaintMask(CharacterStyle s, string name) => ArtCanvas.Later(Size, Size, Ppu, c =>
    {
        var (body, faceY) = Body(s.Body);
        var behind = new List<(Sdf, Color)>(); var onTop = new List<(Sdf, Color)>();
        // Markings and face parts go into throwaway lists, and Eyes is not called, since neither
        // changes the silhouette.
        AddDetail(s, body, faceY, behind, onTop, new(), new());
        var solid = Solid(body, behind, onTop);
        // Reaches 0.015 beyond the ink outline, about 2 pixels at full size.
        c.Fill(Fit(solid)(Grow(solid, Outline + 0.015f)), Color.white);
    }, name);

    /// <summary>
    /// Pairs each body with the height of its eye line, to which eyes, mouths and some markings are
    /// anchored; the triangle's is low, where the body is wide enough. The ghost is a circle on a
    /// box, with two circles cut from the bottom edge at -0.30 up to -0.25, leaving three feet.
    /// </summary>
    private static (Sdf body, float faceY) Body(string kind) => kind switch
    {
        "square" => (Box(0, -0.03f, 0.33f, 0.33f, 0.07f), 0.0f),
        "round" => (Circle(0, -0.03f, 0.35f), 0.0f),
        "triangle" => (Regular(0, -0.1f, 3, 0.46f, 90f, 0.07f), -0.13f),
        "hexagon" => (Regular(0, -0.03f, 6, 0.37f, 0f, 0.04f), 0.0f),
        "pentagon" => (Regular(0, -0.01f, 5, 0.38f, 90f, 0.05f), -0.03f),
        "octagon" => (Regular(0, -0.03f, 8, 0.36f, 22.5f, 0.04f), 0.0f),
        "diamond" => (Regular(0, -0.03f, 4, 0.42f, 90f, 0.07f), -0.03f),
        "pill" => (Box(0, -0.08f, 0.38f, 0.25f, 0.25f), -0.06f),
        "egg" => (Ellipse(0, -0.04f, 0.29f, 0.37f), 0.0f),
        "ghost" => (Subtract(Union(Circle(0, 0.04f, 0.31f), Box(0, -0.12f, 0.31f, 0.18f, 0.02f)),
                        Union(Circle(-0.155f, -0.32f, 0.07f), Circle(0.155f, -0.32f, 0.07f))), 0.04f),
        "blob" => (Box(0, -0.04f, 0.36f, 0.31f, 0.2f), -0.02f),
        _ => throw new ArgumentException($"unknown body '{kind}'", nameof(kind)),
    };

    /// <summary>The highest point of the body at x: where parts on the head sit.</summary>
    private static float TopAt(Sdf body, float x)
    {
        // Scans downwards, so the first hit is the topmost edge, found up to 0.004 too low. A
        // column that misses the body gives 0.
        for (float y = 0.5f; y > -0.5f; y -= 0.004f)
            if (body(new Vector2(x, y)) <= 0f) return y;
        return 0f;
    }

    /// <summary>
    /// The chosen list decides the treatment: behind and onTop parts join the outline and mask,
    /// clipped ones are cut to the body, face ones get no ink. Head parts are placed from TopAt at
    /// their own x, so they follow the slope of any body.
    /// </summary>
    private static void AddDetail(CharacterStyle s, Sdf body, float faceY,
        List<(Sdf, Color)> behind, List<(Sdf, Color)> onTop, List<(Sdf, Color)> clipped, List<(Sdf, Color)> face)
    {
        var a = s.AccentColor;
        float top = TopAt(body, 0f);
        switch (s.Detail)
        {
            case "none": break;
            case "antenna":
                behind.Add((Segment(0.02f, top - 0.02f, 0.06f, top + 0.08f, 0.018f), Ink));
                onTop.Add((Circle(0.065f, top + 0.1f, 0.045f), a));
                break;
            case "horns":
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = 0.17f * side, y = TopAt(body, x);
                    // The base sits 0.04 below the body's edge so that no gap shows, and the tip
                    // moves by 0.06 * side, leaning outwards on both sides.
                    behind.Add((Round(Polygon(new(x - 0.07f, y - 0.04f), new(x + 0.07f, y - 0.04f), new(x + 0.06f * side, y + 0.12f)), 0.015f), a));
                }
                break;
            case "catears":
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = 0.19f * side, y = TopAt(body, x);
                    var ear = Round(Polygon(new(x - 0.09f, y - 0.05f), new(x + 0.09f, y - 0.05f), new(x + 0.02f * side, y + 0.12f)), 0.02f);
                    behind.Add((ear, s.BodyColor));
                    onTop.Add((Round(Polygon(new(x - 0.04f, y + 0.01f), new(x + 0.04f, y + 0.01f), new(x + 0.015f * side, y + 0.08f)), 0.01f), a));
                }
                break;
            case "bunnyears":
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = 0.1f * side, y = TopAt(body, x);
                    // The ellipse is turned at the origin and only then moved, so it tilts about
                    // its own centre.
                    behind.Add((Move(Rotate(Ellipse(0, 0, 0.055f, 0.13f), -12f * side), x + 0.02f * side, y + 0.08f), s.BodyColor));
                    face.Add((Move(Rotate(Ellipse(0, 0, 0.022f, 0.08f), -12f * side), x + 0.02f * side, y + 0.1f), a));
                }
                break;
            case "bearears":
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = 0.22f * side, y = TopAt(body, x);
                    behind.Add((Circle(x, y + 0.02f, 0.08f), s.BodyColor));
                    // The inner ear reaches below the top of the body, which would cover it in the
                    // behind list; the face list is painted last.
                    face.Add((Circle(x + 0.005f * side, y + 0.03f, 0.035f), a));
                }
                break;
            case "sprout":
                behind.Add((Segment(0f, top - 0.03f, 0.01f, top + 0.06f, 0.016f), a));
                onTop.Add((Move(Rotate(Ellipse(0, 0, 0.075f, 0.035f), 30f), 0.075f, top + 0.09f), a));
                onTop.Add((Move(Rotate(Ellipse(0, 0, 0.06f, 0.03f), -30f), -0.055f, top + 0.075f), a));
                break;
            case "crown":
                {
                    float y = top - 0.02f;
                    onTop.Add((Round(Polygon(new(-0.15f, y), new(0.15f, y), new(0.15f, y + 0.13f), new(0.075f, y + 0.07f),
                        new(0f, y + 0.14f), new(-0.075f, y + 0.07f), new(-0.15f, y + 0.13f)), 0.012f), a));
                    // Goes on the face list because that is painted after onTop, and so after the
                    // crown.
                    face.Add((Circle(0f, y + 0.045f, 0.018f), Color.FromHex("#E63946")));
                    break;
                }
            case "bow":
                {
                    float x = 0.17f, y = TopAt(body, x) - 0.01f;
                    // Joined into one shape so that a single ink line runs around the bow and none
                    // crosses the knot.
                    onTop.Add((Union(Round(Polygon(new(x, y), new(x - 0.12f, y + 0.07f), new(x - 0.12f, y - 0.07f)), 0.02f),
                        Round(Polygon(new(x, y), new(x + 0.12f, y + 0.07f), new(x + 0.12f, y - 0.07f)), 0.02f),
                        Circle(x, y, 0.035f)), a));
                    break;
                }
            case "cap":
                // Everything above this height is coloured, and clipping gives the cap the body's
                // own curve; the brim points forward, to +x.
                clipped.Add((HalfPlaneY(top - 0.13f, below: false), a));
                onTop.Add((Box(0.2f, top - 0.14f, 0.16f, 0.025f, 0.02f), a));
                break;
            case "headband":
                // Negative within 0.035 of the centre line: with top at 0.3 the band runs from
                // 0.165 to 0.235. The two tails trail at the back, to -x.
                clipped.Add((p => MathF.Abs(p.Y - (top - 0.1f)) - 0.035f, a));
                behind.Add((Segment(-0.3f, top - 0.1f, -0.42f, top - 0.16f, 0.025f), a));
                behind.Add((Segment(-0.3f, top - 0.1f, -0.43f, top - 0.06f, 0.022f), a));
                break;
            case "mustache":
                face.Add((Both(Move(Rotate(Ellipse(0, 0, 0.075f, 0.03f), 14f), 0.065f, faceY - 0.1f)), a));
                break;
            case "blush":
                face.Add((Both(Ellipse(0.19f, faceY - 0.06f, 0.05f, 0.028f)), a.WithAlpha(0.85f)));
                face.Add((Intersect(Ring(Circle(0.02f, faceY - 0.05f, 0.045f), 0.014f), HalfPlaneY(faceY - 0.06f)), Ink));
                break;
            case "tooth":
                face.Add((Intersect(Ring(Circle(0.02f, faceY - 0.04f, 0.08f), 0.016f), HalfPlaneY(faceY - 0.07f)), Ink));
                face.Add((Box(0.04f, faceY - 0.135f, 0.022f, 0.022f, 0.006f), a));
                break;
            case "halo":
                // On the square body top is about 0.3, so the rim reaches about 0.435; with the
                // 0.055 margin that passes the limit and Fit shrinks the figure.
                onTop.Add((Ring(Ellipse(0f, top + 0.09f, 0.16f, 0.045f), 0.018f), a));
                break;
            case "spots":
                clipped.Add((Union(Circle(-0.2f, -0.2f, 0.07f), Circle(0.16f, -0.24f, 0.05f), Circle(-0.26f, 0.14f, 0.05f), Circle(0.05f, -0.33f, 0.04f)), a));
                break;
            case "stripe":
                clipped.Add((Union(p => MathF.Abs(p.Y - (faceY - 0.19f)) - 0.045f, p => MathF.Abs(p.Y - (faceY + 0.22f)) - 0.03f), a));
                break;
            case "beak":
                onTop.Add((Round(Polygon(new(0.06f, faceY - 0.05f), new(0.2f, faceY - 0.09f), new(0.06f, faceY - 0.14f)), 0.015f), a));
                break;
            case "tuft":
                for (int i = -1; i <= 1; i++)
                {
                    float x = i * 0.07f, y = TopAt(body, x);
                    // Tips lie at x = -0.13, -0.03 and 0.07, so the first two lean back and the
                    // last stands straight above its base.
                    behind.Add((Round(Polygon(new(x - 0.045f, y - 0.04f), new(x + 0.045f, y - 0.04f), new(x - 0.03f + i * 0.03f, y + 0.1f)), 0.01f), a));
                }
                break;
            case "scarf":
                clipped.Add((p => MathF.Abs(p.Y - (faceY - 0.17f)) - 0.05f, a));
                behind.Add((Box(-0.25f, faceY - 0.27f, 0.05f, 0.09f, 0.02f, -15f), a));
                break;
            default: throw new ArgumentException($"unknown detail '{s.Detail}'");
        }
    }

    /// <summary>
    /// Entries are painted in the order added, so each eye is built from the back: ink, then white,
    /// then pupil or glint.
    /// </summary>
    private static void Eyes(CharacterStyle s, float y, List<(Sdf, Color)> face)
    {
        const float dx = 0.11f, look = 0.03f; // eyes sit a little forward: the character looks where it runs
        var white = Color.white;
        switch (s.Eyes)
        {
            case "dots":
                face.Add((Union(Circle(look - dx, y, 0.045f), Circle(look + dx, y, 0.045f)), Ink));
                face.Add((Union(Circle(look - dx + 0.015f, y + 0.017f, 0.014f), Circle(look + dx + 0.015f, y + 0.017f, 0.014f)), white));
                break;
            case "tiny":
                face.Add((Union(Circle(look - 0.07f, y, 0.028f), Circle(look + 0.07f, y, 0.028f)), Ink));
                break;
            case "big":
                face.Add((Union(Circle(look - dx, y + 0.01f, 0.085f), Circle(look + dx, y + 0.01f, 0.085f)), Ink));
                face.Add((Union(Circle(look - dx, y + 0.01f, 0.066f), Circle(look + dx, y + 0.01f, 0.066f)), white));
                face.Add((Union(Circle(look - dx + 0.025f, y, 0.038f), Circle(look + dx + 0.025f, y, 0.038f)), Ink));
                break;
            case "happy":
                // Mirrored about x = 0 first and shifted by look afterwards, which puts the eyes
                // at -0.08 and 0.14 like the dots; shifting first would only spread them apart.
                // The upper half of the ring makes the arc, and "sleepy" keeps the lower half.
                face.Add((Move(Both(Intersect(Ring(Circle(dx, y - 0.02f, 0.045f), 0.016f), HalfPlaneY(y - 0.02f, below: false))), look, 0), Ink));
                break;
            case "sleepy":
                face.Add((Move(Both(Intersect(Ring(Circle(dx, y + 0.02f, 0.045f), 0.016f), HalfPlaneY(y + 0.02f))), look, 0), Ink));
                break;
            case "angry":
                face.Add((Union(Circle(look - dx, y - 0.01f, 0.042f), Circle(look + dx, y - 0.01f, 0.042f)), Ink));
                // The inner end is lower (0.06 against 0.1 above the eyes), which makes the brows
                // scowl.
                face.Add((Move(Both(Segment(0.05f, y + 0.06f, 0.17f, y + 0.1f, 0.018f)), look, 0), Ink));
                break;
            case "cyclops":
                face.Add((Circle(look, y + 0.01f, 0.12f), Ink));
                face.Add((Circle(look, y + 0.01f, 0.1f), white));
                face.Add((Circle(look + 0.035f, y, 0.05f), Ink));
                face.Add((Circle(look + 0.05f, y + 0.02f, 0.016f), white));
                break;
            case "visor":
                face.Add((Box(0.02f, y, 0.27f, 0.065f, 0.06f), Ink));
                face.Add((Union(Box(look - dx, y, 0.045f, 0.018f, 0.018f), Box(look + dx, y, 0.045f, 0.018f, 0.018f)), s.AccentColor));
                break;
            case "glasses":
                // The bridge spans just the gap between the rims, from -0.08 + 0.075 to 0.14 -
                // 0.075.
                face.Add((Union(Ring(Circle(look - dx, y, 0.075f), 0.016f), Ring(Circle(look + dx, y, 0.075f), 0.016f),
                    Segment(look - dx + 0.075f, y, look + dx - 0.075f, y, 0.014f)), Ink));
                face.Add((Union(Circle(look - dx + 0.02f, y, 0.03f), Circle(look + dx + 0.02f, y, 0.03f)), Ink));
                break;
            case "wink":
                face.Add((Circle(look - dx, y, 0.045f), Ink));
                face.Add((Intersect(Ring(Circle(look + dx, y - 0.02f, 0.045f), 0.016f), HalfPlaneY(y - 0.02f, below: false)), Ink));
                break;
            case "shades":
                face.Add((Union(Box(look - dx, y, 0.085f, 0.05f, 0.03f), Box(look + dx, y, 0.085f, 0.05f, 0.03f),
                    Segment(look - 0.1f, y + 0.03f, look + 0.1f, y + 0.03f, 0.016f)), Ink));
                face.Add((Union(Segment(look - dx - 0.04f, y + 0.015f, look - dx - 0.01f, y + 0.03f, 0.01f),
                    Segment(look + dx - 0.04f, y + 0.015f, look + dx - 0.01f, y + 0.03f, 0.01f)), white.WithAlpha(0.7f)));
                break;
            default: throw new ArgumentException($"unknown eyes '{s.Eyes}'");
        }
    }
}
