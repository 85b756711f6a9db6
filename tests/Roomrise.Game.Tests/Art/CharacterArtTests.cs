
/*
 * Checks the drawn characters by measuring their pixels instead of comparing them with stored
 * pictures. The character table gives names and shapes, GameArt turns an index into a sprite, and
 * the tests read the texture for fill, outline, colours, margin and difference from the others.
 * The background masks are measured against the figures they belong to. The last test feeds the
 * table's parser one broken line at a time.
 */
namespace Roomrise.Game.Tests.Art;

public class CharacterArtTests
{
    public static TheoryData<int> Indices() { var d = new TheoryData<int>(); for (int i = 0; i < GameArt.CharacterCount; i++) d.Add(i); return d; }

    [Fact]
    public void There_are_51_named_characters_and_0_is_the_plain_one()
    {
        Assert.Equal(51, GameArt.CharacterCount);
        Assert.Equal(51, CharacterTable.All.Count);
        var names = Enumerable.Range(0, 51).Select(GameArt.CharacterName).ToList();
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // Names must differ by more than letter case, so "Dot" and "DOT" would count as one.
        Assert.Equal(51, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var plain = CharacterTable.Get(0);
        Assert.Equal(("square", "dots", "none"), (plain.Body, plain.Eyes, plain.Detail));
        // 51 is the first index past the end and -1 the last before the start, so both bounds are
        // covered, each on a different method.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Character(51));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.BackgroundMask(-1));
    }

    [Theory, MemberData(nameof(Indices))]
    public void Every_character_is_a_solid_one_unit_figure_in_colour_with_an_outline(int index)
    {
        var sprite = GameArt.Character(index);
        // Asking twice must give the same sprite object, so a character is not built again for
        // each use.
        Assert.Same(sprite, GameArt.Character(index));
        Assert.Equal(new System.Numerics.Vector2(1, 1), sprite.size);
        var t = sprite.texture;
        int opaque = 0, dark = 0;
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var (r, g, b, a) = t.GetPixel(x, y).ToBytes();
                // Soft edge pixels are skipped, so blended colours do not add to the counts below.
                if (a < 250) continue;
                opaque++;
                // Dark means the three channels sum to less than 150 of 765: (40, 40, 60) counts,
                // (60, 60, 60) does not.
                if (r + g + b < 150) dark++;
                // Dropping the low four bits leaves 16 steps a channel, so near shades such as
                // 0x50 and 0x5F count as one colour.
                colours.Add(((byte)(r >> 4), (byte)(g >> 4), (byte)(b >> 4)));
            }
        double fill = opaque / (double)(t.width * t.height);
        Assert.InRange(fill, 0.25, 0.85);  // reads as a figure, leaves room to roll without clipping
        // More than a twentieth of the solid pixels must be dark.
        Assert.True(dark > opaque / 20, "no outline or face to read on light palettes");
        Assert.True(colours.Count >= 4, "a character keeps colours of its own");
        // nothing touches the picture's border, or the edge would be cut when it rolls
        for (int i = 0; i < t.width; i++)
            Assert.All(new[] { t.GetPixel(i, 0), t.GetPixel(i, t.height - 1), t.GetPixel(0, i), t.GetPixel(t.width - 1, i) },
                c => Assert.True(c.a < 0.02f));
    }

    [Fact]
    public void No_two_characters_look_the_same()
    {
        var pixels = Enumerable.Range(0, 51).Select(i => GameArt.Character(i).texture).ToList();
        // Compares each pair once; 51 characters make 1275 pairs.
        for (int i = 0; i < pixels.Count; i++)
            for (int j = i + 1; j < pixels.Count; j++)
            {
                int differ = 0;
                var a = pixels[i].Pixels; var b = pixels[j].Pixels;
                // Pixels are four bytes each, so k moves a whole pixel at a time. A pixel differs
                // when its four channel gaps add up to more than 96, which ignores slight shading.
                for (int k = 0; k < a.Length; k += 4)
                    if (Math.Abs(a[k] - b[k]) + Math.Abs(a[k + 1] - b[k + 1]) + Math.Abs(a[k + 2] - b[k + 2]) + Math.Abs(a[k + 3] - b[k + 3]) > 96)
                        differ++;
                // Length / 4 is the pixel count and / 50 takes two percent of it: in a 100 by 100
                // picture more than 200 pixels must differ.
                Assert.True(differ > a.Length / 4 / 50, $"characters {i} and {j} differ in only {differ} pixels");
            }
    }

    [Theory, InlineData(0), InlineData(4), InlineData(19), InlineData(25), InlineData(50)]
    public void The_background_mask_is_the_characters_shape_in_white_and_covers_it(int index)
    {
        var figure = GameArt.Character(index).texture;
        var mask = GameArt.BackgroundMask(index);
        Assert.Equal(GameArt.Character(index).size, mask.size);
        Assert.Equal(GameArt.Character(index).pivot, mask.pivot);
        int outside = 0, inside = 0;
        for (int y = 0; y < figure.height; y++)
            for (int x = 0; x < figure.width; x++)
            {
                var m = mask.texture.GetPixel(x, y);
                // The mask must be at least as opaque as the figure at each pixel; the 0.01
                // absorbs rounding.
                Assert.True(m.a + 0.01f >= figure.GetPixel(x, y).a, $"the mask misses the character at {x},{y}");
                if (m.a > 0.5f) { Assert.Equal(Color.white.WithAlpha(m.a).ToBytes().r, m.ToBytes().r); inside++; }
                // Counts mask pixels that lie beyond the figure. They may come to less than a
                // quarter of the mask, so a plain full square behind a small figure would fail.
                if (m.a > 0.5f && figure.GetPixel(x, y).a < 0.5f) outside++;
            }
        Assert.True(outside < inside / 4, "the mask is far larger than the character");
    }

    /// <summary>
    /// Each line is valid but for one fault, so the message must name that field. The last has six
    /// fields where seven are expected.
    /// </summary>
    [Theory]
    [InlineData("0 | A | cube | #FFFFFF | #000000 | dots | none", "line 1: unknown body 'cube'")]
    [InlineData("0 | A | round | #FFFFFF | #000000 | googly | none", "line 1: unknown eyes 'googly'")]
    [InlineData("0 | A | round | #FFFFFF | #000000 | dots | hat", "line 1: unknown detail 'hat'")]
    [InlineData("0 | A | round | white | #000000 | dots | none", "line 1: body colour 'white' is not a colour")]
    [InlineData("0 | A | round | #FFFFFF | #000000 | dots", "line 1: expected 7 fields")]
    public void A_broken_character_line_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => CharacterTable.Parse(text, "characters.txt"));
        Assert.Contains(message, e.Message);
    }
}
