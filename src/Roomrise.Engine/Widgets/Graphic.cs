namespace Roomrise.Engine.Widgets;

/// <summary>
/// Something a canvas draws on its object's <see cref="RectTransform"/>: a <see cref="Text"/> or an
/// <see cref="Image"/>. Hidden when the behaviour is disabled or its object is hidden. A raycast target
/// takes the pointer: it hands the press to the button it belongs to, or keeps it from what lies below.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rt;

    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The object's rectangle (null if it has none: then nothing is drawn).</summary>
    public RectTransform? rectTransform
    {
        get
        {
            if (rt is null || rt.destroyed) rt = GetComponent<RectTransform>();
            return rt;
        }
    }

    /// <summary>The colour drawn: <see cref="color"/> tinted by a button that shows its state on this graphic.</summary>
    public Color DrawColor
    {
        get
        {
            var sel = GetComponent<Selectable>();
            if (sel is not null && sel.TargetsGraphic(this)) return color * sel.CurrentTint;
            return color;
        }
    }
}
