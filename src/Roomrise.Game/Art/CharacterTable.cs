/*
 * Turns the character text table into a list of styles that painting and naming code looks up by
 * index. The first read of All runs Load, where ContentTable reads the file and passes its text to
 * Parse. A ContentException from either step rejects the whole table, and Parse runs again on the
 * built-in copy, whose own errors reach the caller.
 */
namespace Roomrise.Game.Art;

/// <summary>The 51 characters of the shop, numbered 0 to 50, read once from content/characters.txt.</summary>
public static class CharacterTable
{
    /// <summary>
    /// GameArt sizes its sprite caches by this and Parse demands exactly this many rows, so change
    /// it together with both copies of the table.
    /// </summary>
    public const int Count = 51;
    public const string FileName = "characters.txt";

    /// <summary>
    /// Stays null when Load throws, so the next read of All tries again.
    /// </summary>
    private static IReadOnlyList<CharacterStyle>? all;

    public static IReadOnlyList<CharacterStyle> All => all ??= Load(ContentTable.Directory);

    /// <summary>The table from <paramref name="directory"/>, or the built-in one when that file is missing or broken.</summary>
    internal static IReadOnlyList<CharacterStyle> Load(string directory) => ContentTable.Load(directory, FileName, Parse);

    public static CharacterStyle Get(int index)
    {
        var list = All;
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"characters are numbered 0 to {list.Count - 1}");
        return list[index];
    }

    internal static IReadOnlyList<CharacterStyle> Parse(string text, string source)
    {
        // Field 0, the entry number, is already checked against the row's position here, so list
        // position equals character number.
        var rows = ContentTable.Parse(text, source, 7);
        var list = new List<CharacterStyle>(rows.Count);
        foreach (var (line, f) in rows)
        {
            if (f[1].Length == 0) throw new ContentException($"{source} line {line}: the character has no name");
            Check(CharacterPainter.Bodies, f[2], "body", source, line);
            Check(CharacterPainter.EyeStyles, f[5], "eyes", source, line);
            Check(CharacterPainter.Details, f[6], "detail", source, line);
            list.Add(new CharacterStyle(f[1], f[2],
                ContentTable.ParseColor(f[3], source, line, "body colour"),
                ContentTable.ParseColor(f[4], source, line, "accent colour"), f[5], f[6]));
        }
        // Numbering alone misses rows lost from the end: a table stopping at entry 49 counts up
        // correctly but gives 50 rows.
        if (list.Count != Count) throw new ContentException($"{source}: expected {Count} characters, found {list.Count}");
        return list;
    }

    private static void Check(IReadOnlyCollection<string> known, string value, string what, string source, int line)
    {
        if (!known.Contains(value))
            throw new ContentException($"{source} line {line}: unknown {what} '{value}' (known: {string.Join(", ", known)})");
    }
}
