/*
 * Checks the level's pictures by reading their pixels: that tinted sprites are grey and bright,
 * that their cut-out details are open, that the belt frames run the right way, and that stars and
 * launch pads stand out on the palettes. Get turns a test's name into a GameArt sprite for the
 * grey and cut-out checks. Row and Shift turn two belt frames into a signed step in pixels. The
 * last test goes through PaletteTable and uses the coloured variants of the star and the pad
 * instead of the grey ones.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Art;

public class LevelArtTests
{
    /// <summary>
    /// A name added here needs an arm in Get as well, or its test ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> TintedSprites() => new()
        { "Square", "SideWall", "Spike", "Turret", "MidTurret", "Bullet", "Blade", "PathDot", "LaunchPad", "Star", "Door", "Background", "ConveyorR", "ConveyorL" };

    /// <summary>
    /// The left belt is asked for at frame 5, so ConveyorFrames must be at least 6: Conveyor
    /// refuses a frame number equal to the count.
    /// </summary>
    private static Sprite Get(string name) => name switch
    {
        "Square" => GameArt.Square,
        "SideWall" => GameArt.SideWall,
        "Spike" => GameArt.Spike,
        "Turret" => GameArt.Turret,
        "MidTurret" => GameArt.MidTurret,
        "Bullet" => GameArt.Bullet,
        "Blade" => GameArt.Blade,
        "PathDot" => GameArt.PathDot,
        "LaunchPad" => GameArt.LaunchPad,
        "Star" => GameArt.Star,
        "Door" => GameArt.Door,
        "Background" => GameArt.Background,
        "ConveyorR" => GameArt.Conveyor(true, 0),
        "ConveyorL" => GameArt.Conveyor(false, 5),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(TintedSprites))]
    public void Level_sprites_are_grey_so_the_palette_colour_is_their_colour(string name)
    {
        var s = Get(name);
        // The second request must give the same object, so a sprite is not built anew for each
        // use.
        Assert.Same(s, Get(name));
        var t = s.texture;
        int visible = 0, bright = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var (r, g, b, a) = t.GetPixel(x, y).ToBytes();
                // Fully transparent pixels show no colour, so theirs is not judged and they do not
                // count as visible.
                if (a == 0) continue;
                Assert.True(r == g && g == b, $"{name} has a hue at {x},{y}");
                visible++;
                if (r >= 200) bright++;
            }
        Assert.True(visible > 0);
        // A tint multiplies the grey, so dark pixels stay dark under any palette. Of 1000 visible
        // pixels, more than 600 must be at 200 or above.
        Assert.True(bright > visible * 0.6, $"{name} is mostly dark, a tint would not show");
    }

    [Fact]
    public void Plain_shapes_are_one_unit_and_the_side_wall_grows_from_its_bottom()
    {
        Assert.Equal(new Vector2(1, 1), GameArt.Square.size);
        // With a size of one unit, this makes the square's texture 64 pixels a side.
        Assert.Equal(64f, GameArt.Square.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), GameArt.Square.pivot);
        Assert.Equal(new Vector2(1, 1), GameArt.SideWall.size);
        // A pivot at height 0 keeps the foot in place when the wall is scaled, so it lengthens
        // upwards only.
        Assert.Equal(new Vector2(0.5f, 0f), GameArt.SideWall.pivot);
        // Runs over the alpha bytes too: the square is opaque white to its very edge.
        Assert.All(GameArt.Square.texture.Pixels, b => Assert.Equal(255, b));
    }

    [Theory]
    [InlineData("Turret", 0.47f, 0f, true)]      // the bore is open at the muzzle
    [InlineData("MidTurret", 0.47f, 0f, true)]
    [InlineData("MidTurret", -0.47f, 0f, true)]
    [InlineData("Turret", 0.3f, 0.13f, false)]   // the barrel around it is solid
    [InlineData("Blade", 0f, 0f, true)]          // the hub is open
    [InlineData("Blade", 0f, 0.3f, false)]
    [InlineData("Spike", 0f, -0.4f, false)]
    [InlineData("Spike", 0.4f, 0.3f, true)]
    public void Details_are_holes_that_show_the_background_whatever_the_tint(string name, float x, float y, bool open)
    {
        var s = Get(name);
        var t = s.texture;
        // Offsets are in units from the pivot with y upwards, while texture rows count downwards,
        // hence the 1 - pivot and the minus. In a 64-pixel sprite at 64 pixels per unit with a
        // central pivot, (0.47, 0) lands on column 62, row 32, and (0, -0.4) on row 57.
        int px = (int)(t.width * s.pivot.X + x * s.pixelsPerUnit), py = (int)(t.height * (1 - s.pivot.Y) - y * s.pixelsPerUnit);
        float a = t.GetPixel(Math.Clamp(px, 0, t.width - 1), Math.Clamp(py, 0, t.height - 1)).a;
        // An alpha from 0.1 to 0.9 fails either way, so a half-covered edge pixel passes neither
        // as open nor as solid.
        if (open) Assert.True(a < 0.1f, $"{name} is not open at ({x}, {y}): alpha {a}");
        else Assert.True(a > 0.9f, $"{name} is not solid at ({x}, {y}): alpha {a}");
    }

    /// <summary>Where the belt's stripes are, as the alpha of the middle row's columns.</summary>
    private static float[] Row(Sprite s)
    {
        // Rows count downwards, so this one lies four pixels above the middle.
        var t = s.texture; int y = t.height / 2 - 4;
        return Enumerable.Range(0, t.width).Select(x => t.GetPixel(x, y).a).ToArray();
    }

    /// <summary>How far (in pixels, -15..16) row b is row a moved to the right.</summary>
    private static int Shift(float[] a, float[] b) => Enumerable.Range(-15, 32)
        .OrderBy(d => Enumerable.Range(0, a.Length).Sum(x => Math.Abs(b[x] - a[((x - d) % a.Length + a.Length) % a.Length])))
        .First();

    [Theory, InlineData(true), InlineData(false)]
    public void Conveyor_stripes_move_in_the_belts_direction_and_tiles_join(bool right)
    {
        int frames = GameArt.ConveyorFrames;
        Assert.True(frames >= 4);
        var first = Row(GameArt.Conveyor(right, 0));
        for (int f = 1; f < frames; f++)
        {
            // Shift tries the moves from -15 to 16, wrapping round the tile, and takes the one
            // with the least difference. A stripe at column 3 that is next at column 5 gives 2. A
            // move beyond that range cannot be reported, so frames must stay closer together than
            // that.
            int step = Shift(Row(GameArt.Conveyor(right, f - 1)), Row(GameArt.Conveyor(right, f)));
            Assert.True(right ? step > 0 : step < 0, $"frame {f} moves by {step}");
        }
        // the last frame leads back into the first: the cycle has no jump
        int wrap = Shift(Row(GameArt.Conveyor(right, frames - 1)), first);
        Assert.True(right ? wrap > 0 : wrap < 0);
        // the ends of a tile match, so tiles laid side by side make one belt
        var t = GameArt.Conveyor(right, 3).texture;
        // Compares the outer columns row by row; a difference under half allows for softened
        // stripe edges but not for a stripe cut off at the join.
        for (int y = 0; y < t.height; y++)
            Assert.True(Math.Abs(t.GetPixel(0, y).a - t.GetPixel(t.width - 1, y).a) < 0.5f);
        Assert.NotEqual(Row(GameArt.Conveyor(true, 2)), Row(GameArt.Conveyor(false, 2)));
        // Frame numbers run from 0 to frames - 1, and a number past the end is refused rather than
        // wrapped.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Conveyor(right, frames));
    }

    /// <summary>
    /// The test below treats any name other than Star as the launch pad, so a third piece needs its
    /// own branch there.
    /// </summary>
    public static TheoryData<string> OwnColouredPieces() => new() { "Star", "LaunchPad" };

    [Theory, MemberData(nameof(OwnColouredPieces))]
    public void Stars_and_launch_pads_never_take_the_hazards_colour_and_read_on_every_background(string piece)
    {
        foreach (var p in PaletteTable.All)
        {
            var (body, rim) = piece == "Star" ? GameArt.StarColours(p) : GameArt.PadColours(p);
            var sprite = piece == "Star" ? GameArt.StarPickup(p) : GameArt.LaunchPadColoured(p);
            // Only the body is held apart from the hazard colour; the rim may come near it.
            Assert.True(ColorMath.DeltaE(body, p.ObstacleColor) >= 30, $"{p.Name}: the {piece} looks like the hazards");
            // the body carries it on dark backgrounds, the rim on light ones
            double contrast = Math.Max(ColorMath.Contrast(body, p.BackgroundColor), ColorMath.Contrast(rim, p.BackgroundColor));
            // The better of the two is enough: a body at 1.5 with a rim at 4 passes.
            Assert.True(contrast >= 3, $"{p.Name}: the {piece} is lost on the background ({contrast:0.00}:1)");

            // and the picture is painted in those colours, solid
            var px = sprite.texture.Pixels;
            Assert.True(HasSolid(px, body), $"{p.Name}: no body colour in the {piece}");
            Assert.True(HasSolid(px, rim), $"{p.Name}: no rim colour in the {piece}");
        }

        static bool HasSolid(byte[] px, Color c)
        {
            // Pixels are four bytes, red, green, blue, alpha. Only fully opaque ones count, so a
            // soft edge cannot stand in for the colour. The margin covers rounding to bytes: a
            // channel of 0.5 is 127.5, and 125 to 130 match.
            for (int i = 0; i < px.Length; i += 4)
                if (px[i + 3] == 255 && Math.Abs(px[i] - c.r * 255) < 3 && Math.Abs(px[i + 1] - c.g * 255) < 3 && Math.Abs(px[i + 2] - c.b * 255) < 3)
                    return true;
            return false;
        }
    }
}
