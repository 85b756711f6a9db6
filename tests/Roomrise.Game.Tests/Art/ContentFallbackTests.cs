
/*
 * Loads the palette and character tables from a temporary folder and checks which table wins. A
 * missing or refused file must give the built-in table and one logged error; a valid file must
 * replace it silently. xUnit builds the class anew for each case, so each has its own folder, log
 * and engine.
 */
namespace Roomrise.Game.Tests.Art;

public sealed class ContentFallbackTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-content-").FullName;
    private readonly DeveloperLog log = new(null, false);
    private readonly GameEngine engine;

    /// <summary>
    /// Load takes no log, yet its errors are read from this one, so the engine holding the log must
    /// exist before a table is loaded.
    /// </summary>
    public ContentFallbackTests() => engine = new GameEngine(new EngineOptions { Seed = 1, Log = log });

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A null text means the file is never written. The single-palette row is well formed, so only
    /// the count check can refuse it.
    /// </summary>
    [Theory]
    [InlineData("palettes.txt", null, "palettes.txt: cannot read")]
    [InlineData("palettes.txt", "0 | Classic | #F3EEE4 | #23233A\n", "palettes.txt line 1: expected 5 fields")]
    [InlineData("palettes.txt", "0 | Classic | #F3EEE4 | #23233A | #4A4E69\n", "palettes.txt: expected 21 palettes, found 1")]
    [InlineData("characters.txt", null, "characters.txt: cannot read")]
    [InlineData("characters.txt", "0 | Cube | cube | #FFFFFF | #9AA6B2 | dots | none\n", "characters.txt line 1: unknown body 'cube'")]
    public void A_missing_or_broken_table_is_logged_and_the_built_in_one_used(string file, string? text, string reason)
    {
        if (text is not null) File.WriteAllText(Path.Combine(dir, file), text);
        if (file == PaletteTable.FileName) Assert.Equal(PaletteTable.All, PaletteTable.Load(dir));
        else Assert.Equal(CharacterTable.All, CharacterTable.Load(dir));
        var line = Assert.Single(log.Lines, l => l.Contains("[error]"));
        Assert.Contains(reason, line);
        Assert.Contains($"using the built-in {file}", line);
    }

    [Fact]
    public void A_good_table_beside_the_program_wins_over_the_built_in_one()
    {
        // All 21 rows are needed, since a shorter table would be refused.
        var lines = string.Join("\n", Enumerable.Range(0, 21).Select(i => $"{i} | Mine{i} | #000000 | #FFFFFF | #808080"));
        File.WriteAllText(Path.Combine(dir, PaletteTable.FileName), lines);
        var mine = PaletteTable.Load(dir);
        Assert.Equal("Mine3", mine[3].Name);
        Assert.DoesNotContain(log.Lines, l => l.Contains("[error]"));
    }
}
