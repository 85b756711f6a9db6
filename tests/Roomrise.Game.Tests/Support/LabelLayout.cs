
namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The labels a screen shows, as the canvas draws them: each text's lines at the size it is shown at (the widgets'
/// text scale, as much as its rectangle has room for), placed in its rectangle by its alignment, as a box in game-view
/// pixels. What an opaque image over the whole view covers is not shown and not kept. Finds labels that overlap, that
/// are cut (by the view's edges, a list's viewport, or their button's edges), and labels shown no larger than asked.
/// </summary>
public sealed class LabelLayout : ICanvasVisitor
{
    public sealed record Label(Text Text, Rect Box, Rect? Clip, Rect? Button, float ShownSize, bool Overlay)
    {
        public string Name => Text.gameObject.name;
        public override string ToString() => $"{Name} \"{Text.text.Replace('\n', ' ')}\" at {Box.x:0},{Box.y:0} {Box.width:0}x{Box.height:0}";
    }

    private readonly GameEngine engine;
    private readonly ITextMeasurer measurer;
    private readonly float scale;
    public readonly List<Label> Labels = new();

    private LabelLayout(GameEngine engine)
    {
        this.engine = engine;
        var widgets = engine.GetSystem<WidgetSystem>();
        measurer = widgets.TextMeasurer;
        scale = widgets.TextScale;
        widgets.Walk(this);
    }

    public static LabelLayout Of(GameEngine engine) => new(engine);

    public void Visit(in WidgetDraw d)
    {
        if (d.IsShadow || d.IsFocusFrame) return;
        if (d.Graphic is Image image && image.color.a >= 0.999f && d.Clip is null)
        {
            // an opaque panel over the whole view: what was drawn before it does not show
            var box = WidgetDraw.ViewBox(d.LocalToView, d.Rect);
            if (box.xMin <= 0.5f && box.yMin <= 0.5f && box.xMax >= engine.ViewWidth - 0.5f && box.yMax >= engine.ViewHeight - 0.5f)
                Labels.Clear();
            return;
        }
        if (d.Graphic is not Text text || string.IsNullOrEmpty(text.text) || d.Color.a <= 0.01f) return;
        var r = d.Rect;
        var layout = text.GetLayout(measurer, r, scale);
        float w = layout.Width, h = layout.Height;
        float x = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.xMin,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - w,
            _ => r.center.X - w / 2f,
        };
        float top = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.yMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMin + h,
            _ => r.center.Y + h / 2f,
        };
        // the glyphs: each line's em box, centred in its line (capitals and digits alone fill about 0.8 of it)
        float size = layout.FontSize;
        bool capitals = !text.text.Any(char.IsLower);
        float glyphs = size * (capitals ? 0.8f : 1f);
        float gap = (layout.LineHeight - glyphs) / 2f;
        var ink = WidgetDraw.ViewBox(d.LocalToView, new Rect(x, top - h + gap, w, MathF.Max(0, h - 2 * gap)));
        Rect? button = null;
        for (var t = text.transform.parent; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s is null || s is ScrollView) continue;
            var rt = s.rectTransform!;
            var canvas = Canvas.Of(s.gameObject)!;
            float k = canvas.scaleFactor;
            var c = rt.ScreenCenter;
            button = new Rect(c.X - rt.rect.width * k / 2f, c.Y - rt.rect.height * k / 2f, rt.rect.width * k, rt.rect.height * k);
            break;
        }
        var own = Canvas.Of(text.gameObject);
        Labels.Add(new Label(text, ink, d.Clip, button, layout.FontSize, own is not null && own.sortingOrder >= OverlayOrder));
    }

    /// <summary>Canvases from this drawing order on are passing notices on a box of their own, over whatever shows.</summary>
    public const int OverlayOrder = PadNotice.SortingOrder;

    /// <summary>Pairs of labels whose boxes overlap by more than a hair (a notice over the screen is not checked against the screen).</summary>
    public List<string> Overlaps(float slack = 0.5f)
    {
        var found = new List<string>();
        for (int i = 0; i < Labels.Count; i++)
            for (int j = i + 1; j < Labels.Count; j++)
            {
                if (Labels[i].Overlay != Labels[j].Overlay) continue;
                var a = Labels[i].Box; var b = Labels[j].Box;
                var o = WidgetDraw.Intersect(a, b);
                if (o.width > slack && o.height > slack) found.Add($"{Labels[i]} overlaps {Labels[j]}");
            }
        return found;
    }

    /// <summary>Labels cut by the view's edges, by a list's viewport (sideways: a list cuts what it scrolls past above and below), or spilling out of their button.</summary>
    public List<string> Cut(float slack = 0.5f)
    {
        var found = new List<string>();
        foreach (var l in Labels)
        {
            var b = l.Box;
            if (l.Clip is { } clip)
            {
                // wholly scrolled out: not shown
                if (WidgetDraw.Intersect(b, clip) is { width: <= 0 } or { height: <= 0 }) continue;
                if (b.xMin < clip.xMin - slack || b.xMax > clip.xMax + slack) found.Add($"{l} is cut by its list ({clip})");
                continue;
            }
            if (b.xMin < -slack || b.yMin < -slack || b.xMax > engine.ViewWidth + slack || b.yMax > engine.ViewHeight + slack)
                found.Add($"{l} is cut by the view's edge");
            else if (l.Button is { } button && (b.xMin < button.xMin - slack || b.xMax > button.xMax + slack || b.yMin < button.yMin - slack || b.yMax > button.yMax + slack))
                found.Add($"{l} spills out of its button ({button.x:0},{button.y:0} {button.width:0}x{button.height:0})");
        }
        return found;
    }

    /// <summary>Labels shown at less than that many times their font size.</summary>
    public List<string> SmallerThan(float times) =>
        Labels.Where(l => l.ShownSize < l.Text.fontSize * times - 0.05f)
            .Select(l => $"{l} shown at {l.ShownSize:0.#} for {l.Text.fontSize} in {l.Text.rectTransform!.rect.width:0} x {l.Text.rectTransform!.rect.height:0}").ToList();
}
