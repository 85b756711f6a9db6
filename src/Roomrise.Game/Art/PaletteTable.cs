
namespace Roomrise.Game.Art;

/// <summary>The 21 colour palettes, numbered 0 to 20, read once from content/palettes.txt.</summary>
public static class PaletteTable
{
    public const int Count = 21;

    /// <summary>The highest palette number.</summary>
    public const int Highest = Count - 1;
    public const string FileName = "palettes.txt";

    private static IReadOnlyList<PaletteData>? all;

    public static IReadOnlyList<PaletteData> All => all ??= Load(ContentTable.Directory);

    /// <summary>The table from <paramref name="directory"/>, or the built-in one when that file is missing or broken.</summary>
    internal static IReadOnlyList<PaletteData> Load(string directory) => ContentTable.Load(directory, FileName, Parse);

    /// <summary>The palette of that number; a number out of range is a caller's mistake and says so.</summary>
    public static PaletteData Get(int index)
    {
        var list = All;
        if ((uint)index >= (uint)list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"palettes are numbered 0 to {list.Count - 1}");
        return list[index];
    }

    /// <summary>The palette in use: the stored choice (<see cref="PlayerPrefsConstants.CURRENT_PALETTE"/>), held to the numbers the table has.</summary>
    public static PaletteData InUse() => Get(Math.Clamp(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE), 0, Highest));

    /// <summary>
    /// The palette table as a scene holds it: one object per palette, named with its display name and
    /// carrying a <see cref="ColorPalette"/>, in palette order (for the menu's and the level's tables).
    /// </summary>
    public static ColorPalette[] CreateColorPalettes(Transform? parent = null)
    {
        var list = All;
        var result = new ColorPalette[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var palette = new GameObject(list[i].Name, parent).AddComponent<ColorPalette>();
            palette.BackgroundColor = list[i].BackgroundColor;
            palette.ObstacleColor = list[i].ObstacleColor;
            palette.WallColor = list[i].WallColor;
            result[i] = palette;
        }
        return result;
    }

    internal static IReadOnlyList<PaletteData> Parse(string text, string source)
    {
        var rows = ContentTable.Parse(text, source, 5);
        var list = new List<PaletteData>(rows.Count);
        foreach (var (line, f) in rows)
        {
            if (f[1].Length == 0) throw new ContentException($"{source} line {line}: the palette has no name");
            list.Add(new PaletteData(f[1],
                ContentTable.ParseColor(f[2], source, line, "background"),
                ContentTable.ParseColor(f[3], source, line, "obstacle colour"),
                ContentTable.ParseColor(f[4], source, line, "wall colour")));
        }
        if (list.Count != Count) throw new ContentException($"{source}: expected {Count} palettes, found {list.Count}");
        return list;
    }
}
