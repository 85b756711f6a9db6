namespace Roomrise.Engine.Widgets;

/// <summary>
/// A label. <see cref="fontSize"/> is in reference pixels, so text scales with the canvas (and with the
/// object's scale, which a punch tween uses). Lines break at '\n' and, with <see cref="wrapping"/>, to the
/// rectangle's width; text that does not fit spills over the rectangle rather than being cut.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();

    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrapping = true;
    public bool bold;

    /// <summary>The lines as laid out in the current rectangle, with the given measurer.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer, float width)
    {
        var t = text ?? "";
        if (!layout.IsFor(t, fontSize, width, wrapping, bold, measurer))
            layout.Build(t, fontSize, width, wrapping, bold, measurer);
        return layout;
    }

    /// <summary>The lines as laid out now, measured by the engine's current measurer.</summary>
    public TextLayout Layout
    {
        get
        {
            float w = rectTransform?.rect.width ?? 0;
            return GetLayout(Engine.GetSystem<WidgetSystem>().TextMeasurer, w);
        }
    }

    /// <summary>The width of the text on one line (no wrapping), in reference pixels.</summary>
    public float preferredWidth => Engine.GetSystem<WidgetSystem>().TextMeasurer.Width(text ?? "", fontSize, bold);

    /// <summary>The height of the laid-out text, in reference pixels.</summary>
    public float preferredHeight => Layout.Height;
}
