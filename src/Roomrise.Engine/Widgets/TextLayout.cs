namespace Roomrise.Engine.Widgets;

/// <summary>
/// A text broken into lines for a width: at explicit line breaks, and, when wrapping, between words
/// (a word longer than the width is broken between letters). Kept by its <see cref="Text"/> and made
/// again only when the text, its size or the width change (a label set to the same words every frame
/// keeps its layout and its line strings).
/// </summary>
public sealed class TextLayout
{
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();

    public IReadOnlyList<string> Lines => lines;
    public IReadOnlyList<float> LineWidths => widths;
    public float LineHeight { get; private set; }
    /// <summary>The font size the lines were measured at.</summary>
    public float FontSize => madeSize;
    public float Width { get; private set; }
    public float Height => lines.Count * LineHeight;

    // what the layout was made from
    internal string? madeText;
    internal float madeSize = -1, madeWidth = -1;
    internal bool madeWrap, madeBold;
    internal ITextMeasurer? madeWith;

    internal bool IsFor(string text, float size, float width, bool wrap, bool bold, ITextMeasurer m) =>
        string.Equals(madeText, text, StringComparison.Ordinal) && madeSize == size && madeWrap == wrap && madeBold == bold
        && ReferenceEquals(madeWith, m) && (!wrap || madeWidth == width);

    public void Build(string text, float fontSize, float maxWidth, bool wrap, bool bold, ITextMeasurer measurer)
    {
        lines.Clear();
        widths.Clear();
        madeText = text; madeSize = fontSize; madeWidth = maxWidth; madeWrap = wrap; madeBold = bold; madeWith = measurer;
        LineHeight = measurer.LineHeight(fontSize);
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0) { Add(paragraph); continue; }
            Wrap(paragraph);
        }
        float w = 0;
        foreach (var x in widths) w = MathF.Max(w, x);
        Width = w;

        void Add(string line)
        {
            lines.Add(line);
            widths.Add(measurer.Width(line, fontSize, bold));
        }

        void Wrap(string paragraph)
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (measurer.Width(attempt, fontSize, bold) <= maxWidth) { line = attempt; continue; }
                if (line.Length > 0) { Add(line); line = ""; }
                // the word alone: break it between letters if it is still too wide
                string rest = word;
                while (rest.Length > 1 && measurer.Width(rest, fontSize, bold) > maxWidth)
                {
                    int n = rest.Length - 1;
                    while (n > 1 && measurer.Width(rest[..n], fontSize, bold) > maxWidth) n--;
                    Add(rest[..n]);
                    rest = rest[n..];
                }
                line = rest;
            }
            Add(line);
        }
    }
}
