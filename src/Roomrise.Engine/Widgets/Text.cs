namespace Roomrise.Engine.Widgets;

/// <summary>
/// A label. <see cref="fontSize"/> is in reference pixels, so text scales with the canvas (and with the
/// object's scale, which a punch tween uses). Lines break at '\n' and, with <see cref="wrapping"/>, to the
/// rectangle's width; text that does not fit spills over the rectangle rather than being cut.
/// The widgets' <see cref="WidgetSystem.TextScale"/> (the player's larger text) shows it larger where its
/// rectangle has room: as large as the scale asks, or as much larger as still fits in the rectangle's width (and, for
/// more than one line, its height), never smaller than <see cref="fontSize"/>, and no more spilled over it than at that size.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();
    private TextLayout? probe;
    // what the last fitted size was found for
    private string? fitText;
    private int fitFontSize;
    private float fitWidth, fitHeight, fitScale, fitSize;
    private bool fitWrap, fitBold;
    private ITextMeasurer? fitMeasurer;

    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrapping = true;
    public bool bold;

    /// <summary>The lines as laid out at <see cref="fontSize"/> for a width, with the given measurer.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer, float width) => Build(measurer, fontSize, width);

    /// <summary>The lines as the canvas shows them in that rectangle: at the size <see cref="ShownFontSize"/> gives.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer, Rect rect, float scale) =>
        Build(measurer, ShownFontSize(measurer, rect.width, rect.height, scale), rect.width);

    private TextLayout Build(ITextMeasurer measurer, float size, float width)
    {
        var t = text ?? "";
        if (!layout.IsFor(t, size, width, wrapping, bold, measurer))
            layout.Build(t, size, width, wrapping, bold, measurer);
        return layout;
    }

    /// <summary>
    /// The size the text is shown at in a rectangle of that size when texts are shown <paramref name="scale"/>
    /// times larger: the full scale where it fits, else the largest size between <see cref="fontSize"/> and it
    /// whose lines are no wider than the rectangle and, more than one, no taller (or than they are at <see cref="fontSize"/>,
    /// where that is more).
    /// </summary>
    public float ShownFontSize(ITextMeasurer measurer, float width, float height, float scale)
    {
        if (!(scale > 1f) || fontSize <= 0) return fontSize;
        var t = text ?? "";
        if (string.Equals(fitText, t, StringComparison.Ordinal) && fitFontSize == fontSize && fitWidth == width && fitHeight == height
            && fitScale == scale && fitWrap == wrapping && fitBold == bold && ReferenceEquals(fitMeasurer, measurer))
            return fitSize;
        probe ??= new TextLayout();
        probe.Build(t, fontSize, width, wrapping, bold, measurer);
        float roomW = MathF.Max(width, probe.Width) + 0.01f, roomH = MathF.Max(height, probe.Height) + 0.01f;
        float lo = fontSize, hi = fontSize * scale;
        if (Fits(hi)) lo = hi;
        else
            for (int i = 0; i < 12 && hi - lo > 0.01f; i++)
            {
                float mid = (lo + hi) / 2f;
                if (Fits(mid)) lo = mid;
                else hi = mid;
            }
        (fitText, fitFontSize, fitWidth, fitHeight, fitScale, fitWrap, fitBold, fitMeasurer, fitSize) =
            (t, fontSize, width, height, scale, wrapping, bold, measurer, lo);
        return lo;

        // one line has its rectangle's width as its room; lines that break have its height too
        bool Fits(float size)
        {
            probe!.Build(t, size, width, wrapping, bold, measurer);
            return probe.Width <= roomW && (probe.Lines.Count <= 1 || probe.Height <= roomH);
        }
    }

    /// <summary>The lines as shown now, measured by the engine's current measurer in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var widgets = Engine.GetSystem<WidgetSystem>();
            var r = rectTransform?.rect ?? default;
            return GetLayout(widgets.TextMeasurer, r, widgets.TextScale);
        }
    }

    /// <summary>The width of the text on one line (no wrapping), in reference pixels, at the size the text scale asks for.</summary>
    public float preferredWidth
    {
        get
        {
            var widgets = Engine.GetSystem<WidgetSystem>();
            return widgets.TextMeasurer.Width(text ?? "", fontSize * MathF.Max(1f, widgets.TextScale), bold);
        }
    }

    /// <summary>The height of the laid-out text, in reference pixels.</summary>
    public float preferredHeight => Layout.Height;
}
