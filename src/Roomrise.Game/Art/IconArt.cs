/*
 * Draws the screens' white icons and the game's emblem from code, and builds the window's icon
 * from an emblem texture. Paint and Logo describe shapes as signed distances, fill and erase them
 * on a fresh ArtCanvas, then wrap the texture in a sprite with a centred pivot. Order matters on
 * the canvas: an Erase cuts what was filled before it, and a later Fill can cover the cut again.
 * WindowIcon goes on to edit the bytes of its finished texture, using the emblem's alpha as a
 * mask. No picture is kept between calls.
 */
using System.Numerics;
using static Roomrise.Game.Art.Shapes;

namespace Roomrise.Game.Art;

/// <summary>
/// Paints the screens' icons: white shapes on a 1 x 1 square (128 px), with breathing room at the edges,
/// so an Image's colour (the palette's front colour) is their colour. Strokes are 0.07 units wide.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Segment takes this as its radius, so a line drawn with it is 0.14 units across, about 18 px
    /// of the 128.
    /// </summary>
    private const float W = 0.07f; // half the width of a stroke: lines still read on a small button

    /// <summary>
    /// The game's emblem, 2 x 2 units: three rooms stacked into a tower, each with its gap on the other
    /// side, and the character jumping out of the top one. White, so it takes the palette's colour.
    /// </summary>
    /// <summary>
    /// The window's icon, 256 px: the emblem in <paramref name="back"/> on a rounded square of
    /// <paramref name="ink"/>, so it reads on light and dark task bars alike.
    /// </summary>
    public static Texture2D WindowIcon(Texture2D emblem, Color back, Color ink)
    {
        const int size = 256;
        // Half the size as pixels per unit makes the canvas 2 x 2 units, so the square's half size
        // of 0.97 leaves a margin of 0.03 units, about 4 px.
        var c = new ArtCanvas(size, size, size / 2f);
        c.Fill(Box(0, 0, 0.97f, 0.97f, 0.32f), ink);
        var tex = c.ToTexture("WindowIcon");
        var px = tex.Pixels;
        // The alpha of the colour is dropped: a see-through back colour paints as a solid one.
        var (br, bg, bb, _) = back.ToBytes();
        const float shrink = 0.8f; // the emblem, a little smaller, inside the square's rounded edge
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Works backwards, from icon pixel to emblem pixel, so the scaled emblem has no
                // holes. The scale is in pixels, not fitted to the emblem: at 256 px wide, x = 128
                // reads column 128, x = 230 reads 255 and x = 231 reads 256, which is outside. An
                // emblem over 320 px would lose its edges.
                int ex = (int)((x - size / 2f) / shrink + emblem.width / 2f), ey = (int)((y - size / 2f) / shrink + emblem.height / 2f);
                // As uint a negative index becomes huge, so one comparison rejects both sides: x =
                // 0 gives -32 for a 256 px emblem and is skipped.
                if ((uint)ex >= (uint)emblem.width || (uint)ey >= (uint)emblem.height) continue;
                // Only the emblem's alpha is read, so its own colour has no effect and its holes
                // show the ink.
                float a = emblem.Pixels[(ey * emblem.width + ex) * 4 + 3] / 255f;
                int o = (y * size + x) * 4;
                // Blends by coverage: from 30 towards 230 at a = 0.5 gives 130. The fourth byte is
                // left alone, so the icon keeps the square's outline and soft edge.
                px[o] = (byte)(px[o] + (br - px[o]) * a);
                px[o + 1] = (byte)(px[o + 1] + (bg - px[o + 1]) * a);
                px[o + 2] = (byte)(px[o + 2] + (bb - px[o + 2]) * a);
            }
        // Has to follow the loop, once the blended bytes are in place.
        tex.Apply();
        return tex;
    }

    public static Sprite Logo()
    {
        var c = new ArtCanvas(256, 256, 128f);
        // Half sizes, except wall and step. A room is 0.5 high and the step 0.54, which leaves a
        // slit of 0.04 units between rooms.
        const float w = 0.6f, h = 0.25f, wall = 0.1f, step = 0.54f;
        // Bottom to top, and the order counts: a gap's cut ends at y + 0.3, just past the next
        // room's underside at y + 0.29, and that room's fill then covers the overlap.
        for (int i = 0; i < 3; i++)
        {
            float y = -0.66f + i * step;
            bool gapRight = i % 2 == 0;
            c.Fill(Box(0, y, w, h, 0.08f), Color.white);
            c.Erase(Box(0, y, w - wall, h - wall, 0.03f));
            // Spans y + 0.1 to y + 0.3 while the ceiling is y + 0.15 to y + 0.25, so the cut goes
            // clean through.
            c.Erase(Box(gapRight ? 0.3f : -0.3f, y + h - wall * 0.5f, 0.14f, wall, 0f)); // the way up
            float side = gapRight ? -1f : 1f;
            // Stands on the inner floor, at y - 0.15, on the side away from the gap; it must come
            // after the room is hollowed out or it would be erased.
            c.Fill(Round(Polygon(new(0.28f * side - 0.08f, y - h + wall), new(0.28f * side + 0.08f, y - h + wall), new(0.28f * side, y - h + wall + 0.14f)), 0.012f), Color.white);
            if (i < 2) c.Fill(Shapes.Star(-0.22f * side, y + 0.02f, 5, 0.085f, 0.04f, 90f, 0.01f), Color.white);
        }
        // the character, jumping out of the top room's gap, with speed marks under it
        c.Fill(Box(0.34f, 0.68f, 0.15f, 0.15f, 0.05f, -12f), Color.white);
        // The eyes are holes, so they show whatever lies behind the emblem.
        c.Erase(Union(Circle(0.36f, 0.7f, 0.026f), Circle(0.44f, 0.69f, 0.026f)));
        c.Fill(Union(Segment(0.13f, 0.46f, 0.19f, 0.56f, 0.022f), Segment(0.24f, 0.43f, 0.29f, 0.51f, 0.022f)), Color.white);
        var tex = c.ToTexture("Logo");
        return new Sprite(tex, new RectInt(0, 0, 256, 256), new Vector2(0.5f, 0.5f), 128f, "Logo");
    }

    /// <summary>
    /// Paints the icon of that exact, case-sensitive name; the sprite is called "Icon" plus the
    /// name.
    /// </summary>
    public static Sprite Paint(string name)
    {
        var c = new ArtCanvas(128, 128, 128f);
        var white = Color.white;
        switch (name)
        {
            case "Play":
                // Set to the right on purpose: the corners average x = -0.03, so the triangle's
                // weight, not its bounding box, sits near the middle.
                c.Fill(Round(Polygon(new(-0.2f, -0.3f), new(0.32f, 0f), new(-0.2f, 0.3f)), 0.05f), white);
                break;
            case "Pause":
                c.Fill(Union(Box(-0.14f, 0, 0.08f, 0.3f, 0.04f), Box(0.14f, 0, 0.08f, 0.3f, 0.04f)), white);
                break;
            case "Restart":
                {
                    // a ring with a gap at the upper right, an arrow head at the gap's end
                    var gap = Polygon(new(0, 0), new(0.6f * MathF.Cos(0.1f), 0.6f * MathF.Sin(0.1f)), new(0.6f * MathF.Cos(1.3f), 0.6f * MathF.Sin(1.3f)));
                    // The wedge runs from 0.1 to 1.3 radians. Its far edge passes 0.5 from the
                    // centre, beyond the ring's outer radius of 0.306, so the ring is cut through.
                    c.Fill(Subtract(Ring(Circle(0, 0, 0.25f), W * 0.8f), gap), white);
                    // The ring's lower end at the gap, about (0.25, 0.02); the arrow's own point
                    // lies 0.15 below it, which makes the turn clockwise.
                    var tip = new Vector2(0.25f * MathF.Cos(0.1f), 0.25f * MathF.Sin(0.1f));
                    c.Fill(Round(Polygon(tip + new Vector2(-0.14f, 0.02f), tip + new Vector2(0.14f, 0.02f), tip + new Vector2(0f, -0.15f)), 0.02f), white);
                    break;
                }
            case "Home":
                // The door is cut from the walls alone, before the union, so the roof stays whole.
                // It reaches -0.35, just below the walls' -0.34, and so is open at the bottom.
                c.Fill(Union(Round(Polygon(new(-0.36f, 0.02f), new(0f, 0.34f), new(0.36f, 0.02f)), 0.03f),
                    Subtract(Box(0, -0.14f, 0.25f, 0.2f, 0.03f), Box(0, -0.22f, 0.07f, 0.13f, 0.02f))), white);
                break;
            case "Shop":
                c.Fill(Round(Polygon(new(-0.3f, 0.1f), new(0.3f, 0.1f), new(0.26f, -0.34f), new(-0.26f, -0.34f)), 0.04f), white);
                // The handle's ends at 0.12 sink into the bag, whose rounded top reaches 0.14.
                c.Fill(Intersect(Ring(Circle(0, 0.12f, 0.16f), 0.045f), HalfPlaneY(0.12f, below: false)), white);
                c.Erase(Union(Circle(-0.13f, 0.0f, 0.035f), Circle(0.13f, 0.0f, 0.035f)));
                break;
            case "Settings":
                {
                    // four bars through the middle make eight teeth
                    var bars = new Sdf[4];
                    for (int i = 0; i < bars.Length; i++) bars[i] = Box(0, 0, 0.085f, 0.36f, 0.03f, i * 45f);
                    var gear = Union(Circle(0, 0, 0.25f), Union(bars));
                    // The hole comes last because the bars cross the centre and would fill it.
                    c.Fill(Subtract(gear, Circle(0, 0, 0.11f)), white);
                    break;
                }
            case "Lock":
                c.Fill(Box(0, -0.12f, 0.27f, 0.21f, 0.05f), white);
                c.Fill(Intersect(Ring(Circle(0, 0.1f, 0.17f), 0.055f), HalfPlaneY(0.06f, below: false)), white);
                // Straight legs from 0.03 to 0.13 carry the shackle down into the body, whose top
                // is at 0.09.
                c.Fill(Union(Box(-0.17f, 0.08f, 0.055f, 0.05f), Box(0.17f, 0.08f, 0.055f, 0.05f)), white);
                c.Erase(Union(Circle(0, -0.08f, 0.06f), Box(0, -0.17f, 0.025f, 0.08f, 0.02f)));
                break;
            case "Check":
                c.Fill(Union(Segment(-0.27f, 0.01f, -0.08f, -0.2f, W), Segment(-0.08f, -0.2f, 0.3f, 0.24f, W)), white);
                break;
            case "Close":
                c.Fill(Union(Segment(-0.24f, -0.24f, 0.24f, 0.24f, W), Segment(-0.24f, 0.24f, 0.24f, -0.24f, W)), white);
                break;
            case "ArrowLeft":
                c.Fill(Union(Segment(0.1f, 0.28f, -0.16f, 0f, W), Segment(-0.16f, 0f, 0.1f, -0.28f, W)), white);
                break;
            case "ArrowRight":
                c.Fill(Union(Segment(-0.1f, 0.28f, 0.16f, 0f, W), Segment(0.16f, 0f, -0.1f, -0.28f, W)), white);
                break;
            case "Music":
                // The parts share edges: stems start at the height of their heads' centres, and
                // the beam's ends, -0.105 and 0.325, are the stems' outer sides. Move them
                // together.
                c.Fill(Union(Ellipse(-0.16f, -0.2f, 0.11f, 0.085f), Ellipse(0.2f, -0.13f, 0.11f, 0.085f),
                    Box(-0.07f, 0.06f, 0.035f, 0.26f), Box(0.29f, 0.12f, 0.035f, 0.25f),
                    Polygon(new(-0.105f, 0.22f), new(0.325f, 0.33f), new(0.325f, 0.22f), new(-0.105f, 0.11f))), white);
                break;
            case "Sound":
                c.Fill(Union(Box(-0.22f, 0, 0.08f, 0.1f, 0.02f), Round(Polygon(new(-0.18f, 0.1f), new(0.04f, 0.28f), new(0.04f, -0.28f), new(-0.18f, -0.1f)), 0.02f)), white);
                // The lambda keeps points where |y| is at most 0.9 times the distance right of the
                // speaker, a wedge of about 42 degrees up and down, so the rings become arcs.
                c.Fill(Intersect(Union(Ring(Circle(0.04f, 0, 0.16f), 0.035f), Ring(Circle(0.04f, 0, 0.3f), 0.035f)),
                    p => MathF.Abs(p.Y) - (p.X - 0.04f) * 0.9f), white);
                break;
            case "Vibration":
                c.Fill(Subtract(Box(0, 0, 0.14f, 0.25f, 0.05f), Box(0, 0.01f, 0.085f, 0.17f, 0.015f)), white);
                foreach (float side in new[] { -1f, 1f })
                    c.Fill(Union(Segment(0.22f * side, 0.14f, 0.3f * side, 0.07f, 0.03f), Segment(0.3f * side, 0.07f, 0.22f * side, 0f, 0.03f),
                        Segment(0.22f * side, 0f, 0.3f * side, -0.07f, 0.03f), Segment(0.3f * side, -0.07f, 0.22f * side, -0.14f, 0.03f)), white);
                break;
            case "Trophy":
                // The circle rounds off only the cup's lower corners: they lie 0.36 from its
                // centre, outside the 0.3 radius, the upper ones 0.25.
                c.Fill(Union(Intersect(Box(0, 0.12f, 0.22f, 0.2f, 0.0f), Circle(0, 0.2f, 0.3f)), Box(0, -0.12f, 0.04f, 0.08f),
                    Box(0, -0.26f, 0.17f, 0.05f, 0.02f), Ring(Circle(-0.22f, 0.15f, 0.09f), 0.03f), Ring(Circle(0.22f, 0.15f, 0.09f), 0.03f)), white);
                break;
            case "Video":
                c.Fill(Subtract(Box(0, 0, 0.34f, 0.25f, 0.07f), Round(Polygon(new(-0.07f, -0.12f), new(0.14f, 0f), new(-0.07f, 0.12f)), 0.02f)), white);
                break;
            case "MoreGames":
                foreach (var (x, y) in new[] { (-0.14f, 0.14f), (0.14f, 0.14f), (-0.14f, -0.14f), (0.14f, -0.14f) })
                    c.Fill(Box(x, y, 0.1f, 0.1f, 0.035f), white);
                break;
            case "Crazy":
                c.Fill(Round(Polygon(new(0.06f, 0.36f), new(-0.2f, -0.04f), new(-0.01f, -0.04f), new(-0.07f, -0.36f), new(0.2f, 0.06f), new(0.01f, 0.06f)), 0.015f), white);
                break;
            case "People":
                {
                    // one in front, one behind and to the right, kept apart by a thin gap
                    var front = Union(Circle(-0.09f, 0.08f, 0.115f), Intersect(Circle(-0.09f, -0.33f, 0.24f), HalfPlaneY(-0.33f, below: false)));
                    var back = Union(Circle(0.16f, 0.16f, 0.095f), Intersect(Circle(0.16f, -0.2f, 0.2f), HalfPlaneY(-0.2f, below: false)));
                    c.Fill(back, white);
                    // Cuts 0.045 units to both sides of the front figure's outline; filling the
                    // front again restores the inner half, and the outer half stays as the gap.
                    c.Erase(Ring(front, 0.045f));
                    c.Fill(front, white);
                    break;
                }
            case "Expand":
                foreach (float sx in new[] { -1f, 1f })
                    foreach (float sy in new[] { -1f, 1f })
                        c.Fill(Union(Segment(0.28f * sx, 0.28f * sy, 0.28f * sx, 0.09f * sy, W * 0.8f), Segment(0.28f * sx, 0.28f * sy, 0.09f * sx, 0.28f * sy, W * 0.8f)), white);
                break;
            case "Motion":
                c.Fill(Circle(0.13f, 0f, 0.17f), white);
                c.Fill(Union(Segment(-0.33f, 0.11f, -0.11f, 0.11f, 0.032f), Segment(-0.38f, 0f, -0.11f, 0f, 0.032f), Segment(-0.33f, -0.11f, -0.11f, -0.11f, 0.032f)), white);
                break;
            case "Gauge":
                c.Fill(Intersect(Ring(Circle(0, -0.1f, 0.3f), 0.045f), HalfPlaneY(-0.1f, below: false)), white);
                c.Fill(Union(Segment(0f, -0.1f, 0.14f, 0.1f, 0.035f), Circle(0f, -0.1f, 0.065f)), white);
                break;
            case "Eye":
                {
                    // Two circles overlap in a lens 0.18 high each way from the middle; less the
                    // outline's 0.04, that leaves 0.05 clear above and below the pupil.
                    var lens = Intersect(Circle(0f, -0.2f, 0.38f), Circle(0f, 0.2f, 0.38f));
                    c.Fill(Ring(lens, 0.04f), white);
                    c.Fill(Circle(0f, 0f, 0.09f), white);
                    break;
                }
            case "Letters":
                c.Fill(Union(Segment(-0.27f, -0.3f, -0.05f, 0.3f, 0.045f), Segment(-0.05f, 0.3f, 0.17f, -0.3f, 0.045f), Segment(-0.19f, -0.07f, 0.09f, -0.07f, 0.04f)), white);
                c.Fill(Union(Segment(0.16f, -0.3f, 0.26f, -0.02f, 0.03f), Segment(0.26f, -0.02f, 0.36f, -0.3f, 0.03f)), white);
                break;
            default:
                // An unknown or null name fails here instead of giving a blank icon, so a new icon
                // needs its own case above.
                throw new ArgumentException($"no icon named '{name}'", nameof(name));
        }
        var tex = c.ToTexture("Icon" + name);
        return new Sprite(tex, new RectInt(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 128f, "Icon" + name);
    }
}
