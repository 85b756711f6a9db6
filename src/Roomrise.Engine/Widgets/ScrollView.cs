using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// A window onto a taller list: its object is the viewport (it clips what lies under it, with a
/// <see cref="RectMask2D"/>), and <see cref="content"/>, a child anchored to its top, moves up and down in it.
/// The list scrolls with the mouse wheel over it, with a drag (also one that starts on a button of the list:
/// once the pointer has moved <see cref="dragThreshold"/> view pixels, more up or down than sideways, the button's press is let go without a
/// tap and the drag is the list's), with Page Up / Page Down / Home / End while it is shown, and from code:
/// <see cref="ScrollBy"/>, <see cref="ScrollTo"/> and <see cref="ScrollToShow"/> (what keyboard focus calls to
/// bring the focused item into view). Positions are reference pixels from the top of the list.
/// </summary>
public sealed class ScrollView : Selectable
{
    /// <summary>The list: a child whose height is its <see cref="RectTransform.sizeDelta"/>.y, anchored and pivoted at the top.</summary>
    public RectTransform? content;
    /// <summary>Reference pixels a wheel notch scrolls.</summary>
    public float wheelStep = 160f;
    /// <summary>View pixels the pointer moves on a button of the list before the press becomes a drag.</summary>
    public float dragThreshold = 12f;

    /// <summary>Called with the new position whenever it changes.</summary>
    public ValueChangedEvent<float> onValueChanged { get; } = new();

    private float position;
    private Vector2 dragFrom;
    private float dragStartPosition;

    /// <summary>How far the list is scrolled: 0 shows its top, <see cref="maxPosition"/> its bottom.</summary>
    public float scrollPosition
    {
        get => position;
        set => ScrollTo(value);
    }

    /// <summary>How far the list can scroll: its height beyond the viewport's (0 when it fits).</summary>
    public float maxPosition
    {
        get
        {
            var view = rectTransform;
            if (content is null || view is null) return 0f;
            return MathF.Max(0f, content.rect.height - view.rect.height);
        }
    }

    /// <summary>0 at the top, 1 at the bottom (0 when the list fits).</summary>
    public float normalizedPosition
    {
        get { float max = maxPosition; return max <= 0 ? 0f : position / max; }
        set => ScrollTo(Math.Clamp(value, 0f, 1f) * maxPosition);
    }

    protected override void Awake()
    {
        if (GetComponent<RectMask2D>() is null) gameObject.AddComponent<RectMask2D>();
        normalColor = pressedColor = disabledColor = Color.white; // a list does not change its look when held
        Place();
    }

    protected override void Update()
    {
        if (!interactable) return;
        var view = rectTransform;
        float page = view is null ? 0f : view.rect.height * 0.9f;
        if (Input.GetKeyDown(KeyCode.PageDown)) ScrollBy(page);
        if (Input.GetKeyDown(KeyCode.PageUp)) ScrollBy(-page);
        if (Input.GetKeyDown(KeyCode.Home)) ScrollTo(0f);
        if (Input.GetKeyDown(KeyCode.End)) ScrollTo(maxPosition);
    }

    /// <summary>Scrolls down by that many reference pixels (up when negative), within the list.</summary>
    public void ScrollBy(float referencePixels) => ScrollTo(position + referencePixels);

    /// <summary>Scrolls to that position, held within 0 .. <see cref="maxPosition"/>.</summary>
    public void ScrollTo(float referencePixels)
    {
        if (!float.IsFinite(referencePixels)) return;
        float p = Math.Clamp(referencePixels, 0f, maxPosition);
        if (p == position)
        {
            Place();
            return;
        }
        position = p;
        Place();
        onValueChanged.Invoke(p);
    }

    /// <summary>Scrolls as little as needed to show the whole of <paramref name="item"/> (a widget of the list), with a margin.</summary>
    public void ScrollToShow(RectTransform item, float margin = 0f)
    {
        if (content is null || item is null) return;
        var (top, bottom) = SpanInContent(item);
        var view = rectTransform;
        if (view is null) return;
        float height = view.rect.height;
        if (top - margin < position) ScrollTo(top - margin);
        else if (bottom + margin > position + height) ScrollTo(bottom + margin - height);
    }

    /// <summary>The item's top and bottom as distances from the top of the list, in reference pixels.</summary>
    private (float top, float bottom) SpanInContent(RectTransform item)
    {
        var c = content!;
        // the item's corners brought into the list's own space, whatever lies between
        Matrix3x2.Invert(c.transform.localToWorld, out var toContent);
        var r = item.rect;
        var m = item.transform.localToWorld * toContent;
        float yMax = float.MinValue, yMin = float.MaxValue;
        foreach (var corner in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMin) })
        {
            float y = Vector2.Transform(corner, m).Y;
            yMax = MathF.Max(yMax, y);
            yMin = MathF.Min(yMin, y);
        }
        float listTop = c.rect.yMax;
        return (listTop - yMax, listTop - yMin);
    }

    /// <summary>Puts the list where the position says: its top that far above the viewport's top.</summary>
    private void Place()
    {
        if (content is null) return;
        var a = content.anchoredPosition;
        if (a.Y != position) content.anchoredPosition = new Vector2(a.X, position);
    }

    // ---------------------------------------------------------------- the pointer

    protected internal override void OnPointerDown(Vector2 at) => BeginDrag(at);

    /// <summary>A drag starts at that point (game-view pixels): where the pointer went down, also on a button of the list.</summary>
    internal void BeginDrag(Vector2 at)
    {
        dragFrom = at;
        dragStartPosition = position;
    }

    protected internal override void OnPointerDrag(Vector2 at)
    {
        var canvas = Canvas.Of(gameObject);
        float scale = canvas?.scaleFactor ?? 1f;
        if (scale <= 0) return;
        // the list follows the pointer: dragging up shows what lies further down
        ScrollTo(dragStartPosition + (at.Y - dragFrom.Y) / scale);
    }

    /// <summary>The scroll view that holds this object (itself included), or null.</summary>
    public static ScrollView? Above(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollView>();
            if (s is not null && s.isActiveAndEnabled) return s;
        }
        return null;
    }
}
