using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// The rectangle of a widget, in reference pixels of its canvas. Its corners are anchored to fractions of
/// the parent's rectangle (<see cref="anchorMin"/>, <see cref="anchorMax"/>): equal anchors give a fixed
/// size of <see cref="sizeDelta"/>, spread anchors stretch with the parent and <see cref="sizeDelta"/> adds
/// to that. <see cref="pivot"/> (0..1 of the rectangle) is the point the object's transform places, rotates
/// and scales about; <see cref="anchoredPosition"/> is the pivot's offset from its anchors.
/// The object's transform stays the truth for placement: its local position is the pivot relative to the
/// parent's pivot, so moving it (a tween of the local position) moves the widget. Changing anchors, pivot
/// or size keeps the anchored positions of the widget and of everything under it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 aMin = new(0.5f, 0.5f), aMax = new(0.5f, 0.5f), piv = new(0.5f, 0.5f), delta = new(100, 100);
    private Vector2 saved;

    public Vector2 anchorMin
    {
        get => aMin;
        set { if (aMin == value) return; SaveAnchored(); aMin = value; RestoreAnchored(); }
    }

    public Vector2 anchorMax
    {
        get => aMax;
        set { if (aMax == value) return; SaveAnchored(); aMax = value; RestoreAnchored(); }
    }

    public Vector2 pivot
    {
        get => piv;
        set { if (piv == value) return; SaveAnchored(); piv = value; RestoreAnchored(); }
    }

    /// <summary>The size beyond what the anchors span (with equal anchors: the size).</summary>
    public Vector2 sizeDelta
    {
        get => delta;
        set { if (delta == value) return; SaveAnchored(); delta = value; RestoreAnchored(); }
    }

    /// <summary>The pivot's offset from the point its anchors give, in reference pixels.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y) - AnchorReference(ParentRect());
        }
        set
        {
            var r = AnchorReference(ParentRect()) + value;
            transform.localPosition = new Vector3(r.X, r.Y, transform.localPosition.Z);
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var own = gameObject.GetComponent<Canvas>();
            return own is not null ? own.rect : RectIn(ParentRect().size);
        }
    }

    /// <summary>Anchors, size and position in one call: a fixed-size rectangle.</summary>
    public void Set(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        SaveAnchored();
        aMin = aMax = anchor;
        piv = pivotPoint;
        delta = size;
        RestoreAnchored();
        anchoredPosition = position;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public void Stretch(float inset = 0)
    {
        SaveAnchored();
        aMin = Vector2.Zero;
        aMax = Vector2.One;
        piv = new Vector2(0.5f, 0.5f);
        delta = new Vector2(-2 * inset, -2 * inset);
        RestoreAnchored();
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The four corners in game-view pixels (origin bottom-left, y up): bottom-left, top-left, top-right,
    /// bottom-right. All zero when the widget is not under a canvas.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("corners needs room for four points", nameof(corners));
        var canvas = Canvas.Of(gameObject);
        if (canvas is null)
        {
            for (int i = 0; i < 4; i++) corners[i] = Vector3.Zero;
            return;
        }
        var m = canvas.LocalToView(transform);
        var r = rect;
        corners[0] = Point(r.xMin, r.yMin);
        corners[1] = Point(r.xMin, r.yMax);
        corners[2] = Point(r.xMax, r.yMax);
        corners[3] = Point(r.xMax, r.yMin);

        Vector3 Point(float x, float y)
        {
            var v = Vector2.Transform(new Vector2(x, y), m);
            return new Vector3(v.X, v.Y, 0);
        }
    }

    /// <summary>The centre of the rectangle in game-view pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var canvas = Canvas.Of(gameObject);
            if (canvas is null) return Vector2.Zero;
            return Vector2.Transform(rect.center, canvas.LocalToView(transform));
        }
    }

    /// <summary>Whether a game-view pixel lies on the rectangle (rotation and scale taken into account).</summary>
    public bool ContainsScreenPoint(Vector2 viewPoint)
    {
        var canvas = Canvas.Of(gameObject);
        if (canvas is null) return false;
        return ContainsViewPoint(canvas.LocalToView(transform), rect, viewPoint);
    }

    internal static bool ContainsViewPoint(Matrix3x2 localToView, Rect r, Vector2 viewPoint)
    {
        if (!Matrix3x2.Invert(localToView, out var inverse)) return false; // scaled to nothing
        return r.Contains(Vector2.Transform(viewPoint, inverse));
    }

    // ---------------------------------------------------------------- geometry

    internal Rect RectIn(Vector2 parentSize)
    {
        float w = parentSize.X * (aMax.X - aMin.X) + delta.X;
        float h = parentSize.Y * (aMax.Y - aMin.Y) + delta.Y;
        return new Rect(-piv.X * w, -piv.Y * h, w, h);
    }

    /// <summary>The parent's rectangle in the parent's own space (its pivot at the origin).</summary>
    internal Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent is null) return default;
        // a canvas is the view, whatever else its object carries
        var canvas = parent.gameObject.GetComponent<Canvas>();
        if (canvas is not null) return canvas.rect;
        return parent.gameObject.GetComponent<RectTransform>()?.rect ?? default;
    }

    /// <summary>Where, in the parent's space, the pivot sits when the anchored position is zero.</summary>
    private Vector2 AnchorReference(Rect parent)
    {
        var a = aMin + (aMax - aMin) * piv;
        return parent.min + parent.size * a;
    }

    // the anchored positions of a subtree are read before a change and written back after it
    internal void SaveAnchored()
    {
        saved = anchoredPosition;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).GetComponent<RectTransform>()?.SaveAnchored();
    }

    internal void RestoreAnchored()
    {
        anchoredPosition = saved;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).GetComponent<RectTransform>()?.RestoreAnchored();
    }
}
