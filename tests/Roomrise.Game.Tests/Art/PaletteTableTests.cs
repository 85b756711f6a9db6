
/*
 * Checks the palette table in the test output's content and the parser that reads such files.
 * Several tests walk the loaded table and measure its colours with ColorMath, for contrast within
 * a palette and for distance between two. The parser tests hand PaletteTable.Parse short texts and
 * look at the values, or at the error, that come back. The last two tests need a GameEngine, one
 * to build palette objects in a scene and one to read the stored choice through the settings.
 */
namespace Roomrise.Game.Tests.Art;

public class PaletteTableTests
{
    /// <summary>The palettes the palette file names as kind to red-green colour blindness.</summary>
    private static readonly int[] ColourBlindSafe = { 1, 4, 10, 13, 16 };

    /// <summary>
    /// Gives one case for each entry, 0 to Count - 1, so a palette that fails is reported under its
    /// own index and a longer table brings its own cases.
    /// </summary>
    public static TheoryData<int> Indices() { var d = new TheoryData<int>(); for (int i = 0; i < PaletteTable.Count; i++) d.Add(i); return d; }

    [Fact]
    public void The_file_in_the_output_holds_21_named_palettes_in_order()
    {
        Assert.Equal(21, PaletteTable.All.Count);
        Assert.All(PaletteTable.All, p => Assert.False(string.IsNullOrWhiteSpace(p.Name)));
        Assert.Equal(PaletteTable.All.Count, PaletteTable.All.Select(p => p.Name).Distinct().Count());
        // Get hands out the table's own object, not a copy. Index 20 is the last of 21, so 21 and
        // -1 are the nearest indices outside on either side, and both throw instead of being
        // clamped.
        Assert.Same(PaletteTable.All[20], PaletteTable.Get(20));
        Assert.Throws<ArgumentOutOfRangeException>(() => PaletteTable.Get(21));
        Assert.Throws<ArgumentOutOfRangeException>(() => PaletteTable.Get(-1));
    }

    [Theory, MemberData(nameof(Indices))]
    public void Hazards_stand_out_from_the_background_by_at_least_3_to_1(int index)
    {
        var p = PaletteTable.Get(index);
        Assert.True(ColorMath.Contrast(p.ObstacleColor, p.BackgroundColor) >= 3.0,
            $"{p.Name}: contrast {ColorMath.Contrast(p.ObstacleColor, p.BackgroundColor):F2}");
        Assert.All(new[] { p.BackgroundColor, p.ObstacleColor, p.WallColor }, c => Assert.Equal(1f, c.a));
    }

    [Fact]
    public void No_two_palettes_look_alike_and_both_dark_and_light_ones_exist()
    {
        var all = PaletteTable.All;
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                // The two distances are added, so palettes may share a background if their hazards
                // differ enough: 3 + 24 passes, 12 + 12 does not.
                double apart = ColorMath.DeltaE(all[i].BackgroundColor, all[j].BackgroundColor)
                             + ColorMath.DeltaE(all[i].ObstacleColor, all[j].ObstacleColor);
                Assert.True(apart >= 25, $"{all[i].Name} and {all[j].Name} are too alike ({apart:F1})");
            }
        // Luminances from 0.1 to 0.4 count for neither group, so at least 10 of the 21 palettes
        // must lie outside that middle range.
        Assert.True(all.Count(p => ColorMath.Luminance(p.BackgroundColor) < 0.1) >= 5, "too few dark palettes");
        Assert.True(all.Count(p => ColorMath.Luminance(p.BackgroundColor) > 0.4) >= 5, "too few light palettes");
    }

    [Theory, InlineData(true), InlineData(false)]
    public void The_colour_blind_safe_palettes_stay_readable_and_distinct_without_red_green(bool protan)
    {
        // Both colours go through the same simulation before anything is measured, so the checks
        // below judge only what such a player sees.
        var seen = ColourBlindSafe.Select(i => PaletteTable.Get(i))
            .Select(p => (p.Name, bg: ColorMath.Simulate(p.BackgroundColor, protan), fg: ColorMath.Simulate(p.ObstacleColor, protan)))
            .ToList();
        // With a single entry the pair loop below would compare nothing and pass.
        Assert.True(seen.Count >= 3);
        foreach (var (name, bg, fg) in seen)
            Assert.True(ColorMath.Contrast(bg, fg) >= 3.0, $"{name} loses its contrast");
        for (int i = 0; i < seen.Count; i++)
            for (int j = i + 1; j < seen.Count; j++)
                Assert.True(ColorMath.DeltaE(seen[i].bg, seen[j].bg) + ColorMath.DeltaE(seen[i].fg, seen[j].fg) >= 25,
                    $"{seen[i].Name} and {seen[j].Name} look alike");
        // Ties the index list in this class to the file's own words. The text looked for is
        // number, space, name, which an entry line does not contain, since it has a bar between
        // the two.
        var file = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", PaletteTable.FileName));
        Assert.All(ColourBlindSafe, i => Assert.Contains($"{i} {PaletteTable.Get(i).Name}", file));
    }

    [Theory]
    [InlineData("0 | A | #000000 | #FFFFFF", "line 1: expected 5 fields")]
    [InlineData("1 | A | #000000 | #FFFFFF | #808080", "line 1: expected entry number 0, found '1'")]
    [InlineData("# comment\n\n0 | A | #000000 | #FFFFFF | #808080\n0 | B | #000000 | #FFFFFF | #808080", "line 4: expected entry number 1")]
    [InlineData("0 | A | #00000 | #FFFFFF | #808080", "line 1: background '#00000' is not a colour")]
    [InlineData("0 | A | #000000 | #GG0000 | #808080", "line 1: obstacle colour '#GG0000' is not a colour")]
    [InlineData("0 |  | #000000 | #FFFFFF | #808080", "line 1: the palette has no name")]
    [InlineData("0 | A | #000000 | #FFFFFF | #808080", "expected 21 palettes, found 1")]
    public void A_broken_palette_file_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => PaletteTable.Parse(text, "palettes.txt"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("palettes.txt", e.Message);
    }

    [Fact]
    public void Colours_parse_exactly_and_comments_may_follow_nothing_but_whitespace()
    {
        // All 21 entries are needed, as a shorter text is refused. The blanks around each line and
        // before the heading must not end up in the values.
        var lines = string.Join("\n", Enumerable.Range(0, 21).Select(i => $"  {i} | P{i} | #102030 | #F0E0D0 | #808080  "));
        var list = PaletteTable.Parse("  # heading\n" + lines + "\n", "t");
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), list[0].BackgroundColor);
        Assert.Equal(Color.FromBytes(0xF0, 0xE0, 0xD0), list[20].ObstacleColor);
        Assert.Equal("P7", list[7].Name);
    }

    [Fact]
    public void A_scene_gets_the_table_as_palette_objects_named_by_their_display_names()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        ColorPalette[] table = null!;
        // The builder runs only when the scene loads, so table stays null until then and must not
        // be read earlier.
        engine.AddScene("Palettes", () => table = PaletteTable.CreateColorPalettes(new GameObject("Palettes").transform));
        engine.LoadSceneNow(0);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Equal(21, table.Length);
        for (int i = 0; i < table.Length; i++)
        {
            var p = PaletteTable.Get(i);
            Assert.True(table[i].IsAlive());
            Assert.Equal(p.Name, table[i].gameObject.name);
            Assert.Equal((p.BackgroundColor, p.ObstacleColor, p.WallColor), (table[i].BackgroundColor, table[i].ObstacleColor, table[i].WallColor));
            Assert.Equal("Palettes", table[i].transform.parent!.gameObject.name);
        }
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(20, 20)]
    [InlineData(21, 20)]   // a number from a hand-edited or newer settings file
    [InlineData(-4, 0)]
    public void The_palette_in_use_is_the_stored_choice_held_to_the_table(int stored, int shown)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        // InUse reads the setting at the call and clamps it: 21 becomes 20 and -4 becomes 0, where
        // Get would throw for both.
        engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, stored);
        Assert.Same(PaletteTable.Get(shown), PaletteTable.InUse());
        Assert.Equal(PaletteTable.Highest, PaletteTable.All.Count - 1);
    }
}
