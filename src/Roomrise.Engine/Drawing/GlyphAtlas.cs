using System.Text;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// A font as pixels in memory: every glyph rasterised once at <see cref="BaseSize"/> into one white texture whose
/// alpha is the glyph's coverage, with where each glyph lies, where it sits on the line and how far it advances.
/// For drawing text without a window (<see cref="SoftwareRenderer"/>). The window's backend gives the atlas of
/// the very font the window draws with (<see cref="IGameBackend.LoadGlyphAtlas"/>), so a text measures
/// (<see cref="ITextMeasurer"/>) and breaks into lines the same as on screen; <see cref="BuiltIn"/> is a plain
/// one for where there is none.
/// </summary>
public sealed class GlyphAtlas : ITextMeasurer
{
    /// <summary>
    /// One glyph: its rectangle in the atlas (without the padding around it), where its picture starts from the
    /// pen's place at the top of the line (in pixels at <see cref="BaseSize"/>) and how far the pen then moves
    /// (0: the rectangle's width).
    /// </summary>
    public readonly record struct Glyph(int Codepoint, RectInt Rect, int OffsetX, int OffsetY, int AdvanceX);

    private readonly Dictionary<int, int> index = new();
    private readonly Glyph[] glyphs;
    private readonly int fallback;

    public Texture2D Texture { get; }
    public int BaseSize { get; }
    /// <summary>Clear pixels around each glyph's rectangle in the atlas, drawn with it.</summary>
    public int Padding { get; }
    /// <summary>The font file it was made from, or null for the built-in one.</summary>
    public string? Source { get; }
    public IReadOnlyList<Glyph> Glyphs => glyphs;

    public GlyphAtlas(Texture2D texture, int baseSize, int padding, IReadOnlyList<Glyph> glyphs, string? source)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize), "a font needs a positive size");
        if (glyphs.Count == 0) throw new ArgumentException("a font needs glyphs", nameof(glyphs));
        Texture = texture;
        BaseSize = baseSize;
        Padding = padding;
        Source = source;
        this.glyphs = glyphs.ToArray();
        for (int i = 0; i < this.glyphs.Length; i++)
        {
            index.TryAdd(this.glyphs[i].Codepoint, i);
            if (this.glyphs[i].Codepoint == '?' && fallback == 0) fallback = i;
        }
    }

    /// <summary>The glyph of a character; a character the font lacks is drawn and measured as its '?'.</summary>
    public ref readonly Glyph Find(int codepoint) => ref glyphs[index.TryGetValue(codepoint, out var i) ? i : fallback];

    /// <summary>How far the pen moves over a glyph drawn at <paramref name="size"/> (the window's drawing does the same).</summary>
    public float Advance(in Glyph g, float size) => (g.AdvanceX == 0 ? g.Rect.width : g.AdvanceX) * (size / BaseSize);

    /// <summary>The width of one line, summed as the window's font sums it (so both break lines alike).</summary>
    public float Width(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        float sum = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            ref readonly var g = ref Find(rune.Value);
            sum += g.AdvanceX > 0 ? g.AdvanceX : g.Rect.width + g.OffsetX;
        }
        float w = sum * (fontSize / BaseSize);
        return bold ? w + fontSize * 0.04f : w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    // ---------------------------------------------------------------- the built-in font

    private static readonly Lazy<GlyphAtlas> builtIn = new(MakeBuiltIn);

    /// <summary>A plain blocky font of 5 x 7 dots (capitals, digits and the usual marks; small letters drawn as capitals).</summary>
    public static GlyphAtlas BuiltIn => builtIn.Value;

    private const int Dot = 4, Columns = 5, Rows = 7, Cell = (Columns + 1) * Dot;

    // each glyph: its character, then 7 rows of 5 dots (# set), top row first
    private static readonly string[] Shapes =
    {
        "  ..... ..... ..... ..... ..... ..... .....",
        "! ..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        "\" .#.#. .#.#. ..... ..... ..... ..... .....",
        "# .#.#. ##### .#.#. .#.#. ##### .#.#. .....",
        "% ##..# ##.#. ..#.. .#... #.### #..## .....",
        "& .##.. #..#. .##.. .#... #.#.# #..#. .##.#",
        "' ..#.. ..#.. ..... ..... ..... ..... .....",
        "( ...#. ..#.. .#... .#... .#... ..#.. ...#.",
        ") .#... ..#.. ...#. ...#. ...#. ..#.. .#...",
        "* ..... .#.#. ..#.. ##### ..#.. .#.#. .....",
        "+ ..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        ", ..... ..... ..... ..... ..##. ..#.. .#...",
        "- ..... ..... ..... ##### ..... ..... .....",
        ". ..... ..... ..... ..... ..... .##.. .##..",
        "/ ....# ...#. ...#. ..#.. .#... .#... #....",
        "0 .###. #...# #..## #.#.# ##..# #...# .###.",
        "1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        "2 .###. #...# ....# ...#. ..#.. .#... #####",
        "3 ##### ...#. ..#.. ...#. ....# #...# .###.",
        "4 ...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        "5 ##### #.... ####. ....# ....# #...# .###.",
        "6 ..##. .#... #.... ####. #...# #...# .###.",
        "7 ##### ....# ...#. ..#.. .#... .#... .#...",
        "8 .###. #...# #...# .###. #...# #...# .###.",
        "9 .###. #...# #...# .#### ....# ...#. .##..",
        ": ..... .##.. .##.. ..... .##.. .##.. .....",
        "; ..... .##.. .##.. ..... .##.. ..#.. .#...",
        "< ...#. ..#.. .#... #.... .#... ..#.. ...#.",
        "= ..... ..... ##### ..... ##### ..... .....",
        "> .#... ..#.. ...#. ....# ...#. ..#.. .#...",
        "? .###. #...# ....# ...#. ..#.. ..... ..#..",
        "A .###. #...# #...# ##### #...# #...# #...#",
        "B ####. #...# #...# ####. #...# #...# ####.",
        "C .###. #...# #.... #.... #.... #...# .###.",
        "D ###.. #..#. #...# #...# #...# #..#. ###..",
        "E ##### #.... #.... ####. #.... #.... #####",
        "F ##### #.... #.... ####. #.... #.... #....",
        "G .###. #...# #.... #.### #...# #...# .####",
        "H #...# #...# #...# ##### #...# #...# #...#",
        "I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "J ..### ...#. ...#. ...#. ...#. #..#. .##..",
        "K #...# #..#. #.#.. ##... #.#.. #..#. #...#",
        "L #.... #.... #.... #.... #.... #.... #####",
        "M #...# ##.## #.#.# #.#.# #...# #...# #...#",
        "N #...# #...# ##..# #.#.# #..## #...# #...#",
        "O .###. #...# #...# #...# #...# #...# .###.",
        "P ####. #...# #...# ####. #.... #.... #....",
        "Q .###. #...# #...# #...# #.#.# #..#. .##.#",
        "R ####. #...# #...# ####. #.#.. #..#. #...#",
        "S .#### #.... #.... .###. ....# ....# ####.",
        "T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        "U #...# #...# #...# #...# #...# #...# .###.",
        "V #...# #...# #...# #...# #...# .#.#. ..#..",
        "W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        "X #...# #...# .#.#. ..#.. .#.#. #...# #...#",
        "Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        "Z ##### ....# ...#. ..#.. .#... #.... #####",
        "[ .###. .#... .#... .#... .#... .#... .###.",
        "] .###. ...#. ...#. ...#. ...#. ...#. .###.",
        "_ ..... ..... ..... ..... ..... ..... #####",
        "| ..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
    };

    private static GlyphAtlas MakeBuiltIn()
    {
        var shapes = Shapes.Select(s => (c: s[0], rows: s[2..].Split(' '))).ToList();
        int across = 16, down = (shapes.Count + across - 1) / across;
        int pad = Dot;
        int w = across * (Cell + 2 * pad), h = down * (Rows * Dot + 2 * pad);
        var texture = new Texture2D(w, h) { Name = "built-in font" };
        var pixels = texture.Pixels;
        for (int i = 0; i < pixels.Length; i += 4) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        var glyphs = new List<Glyph>();
        for (int n = 0; n < shapes.Count; n++)
        {
            var (c, rows) = shapes[n];
            int x0 = n % across * (Cell + 2 * pad) + pad, y0 = n / across * (Rows * Dot + 2 * pad) + pad;
            for (int r = 0; r < Rows; r++)
                for (int col = 0; col < Columns; col++)
                {
                    if (rows[r][col] != '#') continue;
                    for (int dy = 0; dy < Dot; dy++)
                        for (int dx = 0; dx < Dot; dx++) pixels[((y0 + r * Dot + dy) * w + x0 + col * Dot + dx) * 4 + 3] = 255;
                }
            // the dots sit in the middle of a line as tall as the font's size
            var glyph = new Glyph(c, new RectInt(x0, y0, Columns * Dot, Rows * Dot), Dot / 2, Dot * 2, Cell);
            glyphs.Add(glyph);
            if (c is >= 'A' and <= 'Z') glyphs.Add(glyph with { Codepoint = char.ToLowerInvariant(c) });
        }
        return new GlyphAtlas(texture, Rows * Dot + Dot * 4, pad, glyphs, null);
    }
}
