using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// The canvases of the engine: the order they draw in, and the pointer. Taps are taken in the input
/// phase, in unscaled time (they work while the game's time scale is 0): the pointer going down picks
/// the topmost shown thing under it (a raycast-target graphic or a selectable widget; hidden widgets and
/// everything under a hidden parent are skipped); if that belongs to an interactable button, toggle or
/// slider, the press is its own; the tap fires when the pointer goes up over the same widget. A press on
/// a graphic that belongs to no button goes nowhere and keeps what lies below from being pressed.
/// The game's own input sees every tap as well.
/// </summary>
public sealed class WidgetSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private bool resort;
    private int nextOrder;
    private Selectable? pressed;
    private FocusNavigator? focus;

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Focus => focus ??= new FocusNavigator(this);

    /// <summary>Gap between a focused widget and its frame, and the frame's thickness, in reference pixels.</summary>
    public const float FocusFrameGap = 14f, FocusFrameWidth = 10f;
    private ScrollView? pressedList; // the list the pressed widget lies in: a drag on it becomes the list's
    private Vector2 pressedAt;

    /// <summary>Early in the input phase: widgets have taken the pointer before other systems look at it.</summary>
    public override int Order => -100;

    /// <summary>How texts are measured: the platform's (headless an approximation, in the window the real font).</summary>
    public ITextMeasurer TextMeasurer => Engine.Platform.TextMeasurer;

    /// <summary>The widget holding the pointer, if any.</summary>
    public Selectable? Pressed => pressed;

    /// <summary>True in a frame whose pointer press was taken by a widget (the game may ignore such taps).</summary>
    public bool PressTakenThisFrame { get; private set; }

    /// <summary>The canvases that exist, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { Sort(); return canvases; }
    }

    internal int NextCanvasOrder() => nextOrder++;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        resort = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void CanvasOrderChanged() => resort = true;

    private void Sort()
    {
        if (!resort) return;
        canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.CreationOrder.CompareTo(b.CreationOrder));
        resort = false;
    }

    // ---------------------------------------------------------------- pointer

    protected internal override void OnInput()
    {
        var engine = Engine;
        PressTakenThisFrame = false;
        foreach (var c in canvases) c.Refresh(engine.ViewWidth, engine.ViewHeight);
        pausedOnly = engine.Paused;
        if (pausedOnly && !canvases.Any(c => c.takesTapsWhilePaused && c.isActiveAndEnabled))
        {
            Release(default, false);
            return;
        }
        var input = engine.CurrentInput;
        var at = input.PointerPosition;

        if (input.ScrollDelta != 0 && !input.PointerDown)
        {
            var hit = Raycast(at);
            var list = hit is null ? null : ScrollView.Above(hit.transform);
            if (list is not null && list.interactable) list.ScrollBy(-input.ScrollDelta * list.wheelStep);
        }

        if (input.PointerDown)
        {
            Release(at, false);
            var sel = SelectableAt(at);
            if (sel is not null && sel.interactable)
            {
                pressed = sel;
                pressedAt = at;
                pressedList = sel is ScrollView ? null : ScrollView.Above(sel.transform.parent);
                sel.isPressed = true;
                PressTakenThisFrame = true;
                Focus.PointerPressed(sel);
                sel.OnPointerDown(at);
            }
        }
        else if (pressed is not null && input.PointerHeld)
        {
            if (!pressed.CanBeClicked) { Release(at, false); return; }
            var moved = at - pressedAt;
            // a vertical move: a sideways one stays the widget's own (a slider in the list)
            if (pressedList is { } list && list.interactable && moved.Length() >= list.dragThreshold && MathF.Abs(moved.Y) > MathF.Abs(moved.X))
            {
                // the press on an item of a list becomes the list's drag: the item lets go without a tap
                Release(at, false);
                pressed = list;
                pressedList = null;
                list.isPressed = true;
                list.BeginDrag(pressedAt);
            }
            pressed.isPressed = SelectableAt(at) == pressed;
            pressed.OnPointerDrag(at);
        }

        if (input.PointerUp && pressed is not null)
        {
            bool over = pressed.CanBeClicked && SelectableAt(at) == pressed;
            Release(at, over);
        }
        Focus.Route(input);
    }

    private void Release(Vector2 at, bool over)
    {
        var p = pressed;
        if (p is null) return;
        pressed = null;
        pressedList = null;
        if (p.destroyed) return;
        p.isPressed = false;
        p.OnPointerUp(at, over);
    }

    /// <summary>The selectable widget that owns the topmost thing under that point (even if not interactable), or null.</summary>
    public Selectable? SelectableAt(Vector2 viewPoint)
    {
        var hit = Raycast(viewPoint);
        if (hit is null) return null;
        var canvas = Canvas.Of(hit.gameObject);
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s is not null && s.isActiveAndEnabled) return s;
            if (canvas is not null && t == canvas.transform) break;
        }
        return null;
    }

    /// <summary>While the engine is paused only canvases that take taps then are hit.</summary>
    private bool pausedOnly;

    /// <summary>The topmost shown raycast target (graphic or selectable) under that point, or null.</summary>
    public Component? Raycast(Vector2 viewPoint)
    {
        Sort();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || (pausedOnly && !canvas.takesTapsWhilePaused)) continue;
            var part = CanvasPart(canvas);
            var hit = HitChildren(canvas.transform, canvas.size, part, viewPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Component? HitChildren(Transform parent, Vector2 parentSize, Matrix3x2 part, Vector2 p)
    {
        // later children draw on top, so they are hit first
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            var go = child.gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            var size = parentSize;
            if (rt is not null) size = rt.RectIn(parentSize).size;
            // nothing of a clipped list is hit outside its viewport
            if (rt is not null && Masks(go) && !RectTransform.ContainsViewPoint(child.localToWorld * part, rt.RectIn(parentSize), p)) continue;
            var below = HitChildren(child, size, part, p);
            if (below is not null) return below;
            if (rt is null) continue;
            var target = HitTargetOn(go);
            if (target is null) continue;
            if (RectTransform.ContainsViewPoint(child.localToWorld * part, rt.RectIn(parentSize), p)) return target;
        }
        return null;
    }

    private static bool Masks(GameObject go) => go.GetComponent<RectMask2D>() is { enabled: true, destroyed: false };

    private static Component? HitTargetOn(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour c || !c.enabled || c.destroyed) continue;
            if (c is Graphic { raycastTarget: true } || c is Selectable) return c;
        }
        return null;
    }

    /// <summary>Canvas space (the canvas object's local space) to game-view pixels.</summary>
    private static Matrix3x2 CanvasPart(Canvas canvas)
    {
        Matrix3x2.Invert(canvas.transform.localToWorld, out var inverse);
        return inverse * Matrix3x2.CreateTranslation(canvas.size.X / 2f, canvas.size.Y / 2f) * Matrix3x2.CreateScale(canvas.scale);
    }

    // ---------------------------------------------------------------- drawing order

    /// <summary>
    /// Hands every shown graphic to the visitor, back to front: canvases in order, each canvas's widgets in
    /// hierarchy order, each graphic's shadows just before it. Reads the scene only.
    /// </summary>
    public void Walk(ICanvasVisitor visitor) => Walk(visitor, int.MinValue);

    /// <summary>As <see cref="Walk(ICanvasVisitor)"/>, over the canvases of at least that sorting order only.</summary>
    public void Walk(ICanvasVisitor visitor, int minSortingOrder)
    {
        Sort();
        var focused = focus?.Focused;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || canvas.sortingOrder < minSortingOrder) continue;
            WalkChildren(canvas.transform, canvas.size, CanvasPart(canvas), visitor, null, focused);
        }
    }

    private static void WalkChildren(Transform parent, Vector2 parentSize, Matrix3x2 part, ICanvasVisitor visitor, Rect? clip, Selectable? focused)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            var size = parentSize;
            var inner = clip;
            if (rt is not null)
            {
                var r = rt.RectIn(parentSize);
                size = r.size;
                var m = child.localToWorld * part;
                DrawObject(go, r, m, visitor, clip);
                if (Masks(go))
                {
                    var box = WidgetDraw.ViewBox(m, r);
                    inner = clip is { } outer ? WidgetDraw.Intersect(outer, box) : box;
                }
            }
            WalkChildren(child, size, part, visitor, inner, focused);
            // the frame goes over the widget and what it holds
            if (rt is not null && focused is not null && ReferenceEquals(focused.gameObject, go))
                DrawFocusFrame(focused, rt.RectIn(parentSize), child.localToWorld * part, visitor, clip);
        }
    }

    private static void DrawFocusFrame(Selectable focused, Rect r, Matrix3x2 m, ICanvasVisitor visitor, Rect? clip)
    {
        var graphic = focused.targetGraphic ?? focused.GetComponentInChildren<Graphic>();
        if (graphic is null) return;
        // an invisible face (a label that takes taps) gives the frame the colour of what it shows
        if (graphic.color.a <= 0)
            foreach (var g in focused.GetComponentsInChildren<Graphic>())
                if (g.enabled && g.color.a > 0) { graphic = g; break; }
        var color = focused.focusFrameColor ?? graphic.color;
        float grow = FocusFrameGap + FocusFrameWidth;
        var outer = new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow);
        visitor.Visit(new WidgetDraw(graphic, outer, m, color.WithAlpha(1f), FocusFrameWidth, clip));
    }

    private static void DrawObject(GameObject go, Rect r, Matrix3x2 m, ICanvasVisitor visitor, Rect? clip)
    {
        // wholly outside the viewport of its list: not drawn at all
        if (clip is { } c && WidgetDraw.Intersect(c, WidgetDraw.ViewBox(m, r)) is { width: <= 0 } or { height: <= 0 }) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.destroyed) continue;
            var color = g.DrawColor;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not Shadow s || !s.enabled || s.destroyed) continue;
                var sc = s.effectColor;
                var sm = Matrix3x2.CreateTranslation(s.effectDistance) * m;
                visitor.Visit(new WidgetDraw(g, r, sm, sc.WithAlpha(sc.a * color.a), true, clip));
            }
            visitor.Visit(new WidgetDraw(g, r, m, color, false, clip));
        }
    }

    protected internal override void OnSceneUnloading()
    {
        pressed = null;
        focus?.Reset();
        pressedList = null;
    }

    protected internal override void OnShutdown()
    {
        canvases.Clear();
        pressed = null;
        focus?.Reset();
    }
}
