using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// The root of a screen of widgets. Its rectangle is the game view, measured in reference pixels
/// (1080 x 1920 for the 9:16 view), so widgets keep their layout at any window size. Canvases draw over
/// the world in <see cref="sortingOrder"/>, then in the order they were made; the widgets of one canvas
/// draw in hierarchy order (a parent before its children, children in order). The canvas's own origin is
/// the centre of the view: its direct children place themselves relative to it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private int order;
    private int sorting;
    internal Vector2 size = DefaultReferenceResolution;
    internal float scale = 0.5f;
    private Vector2 referenceResolution = DefaultReferenceResolution;

    internal int CreationOrder => order;

    /// <summary>
    /// Its widgets take taps while the engine is paused (a pause screen's buttons); every other canvas's
    /// widgets take none then.
    /// </summary>
    public bool takesTapsWhilePaused;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int sortingOrder
    {
        get => sorting;
        set
        {
            if (sorting == value) return;
            sorting = value;
            OwnerEngine?.FindSystem<WidgetSystem>()?.CanvasOrderChanged();
        }
    }

    /// <summary>The size the layout is made for; the canvas scales it to fit the game view.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "a reference size must be positive");
            referenceResolution = value;
            var e = OwnerEngine;
            if (e is not null) Refresh(e.ViewWidth, e.ViewHeight);
        }
    }

    /// <summary>Game-view pixels per reference pixel.</summary>
    public float scaleFactor { get { RefreshFromEngine(); return scale; } }

    /// <summary>The canvas's rectangle in reference pixels (about 1080 x 1920), centred on its origin.</summary>
    public Rect rect
    {
        get
        {
            RefreshFromEngine();
            return new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        }
    }

    internal override void EngineAwake()
    {
        var system = Engine.GetSystem<WidgetSystem>();
        order = system.NextCanvasOrder();
        system.Register(this);
        Refresh(Engine.ViewWidth, Engine.ViewHeight);
    }

    internal override void EngineDestroy() => OwnerEngine?.FindSystem<WidgetSystem>()?.Unregister(this);

    private bool refreshing;

    private void RefreshFromEngine()
    {
        if (refreshing) return; // the widgets read the old size while their places are saved
        var e = OwnerEngine;
        if (e is not null) Refresh(e.ViewWidth, e.ViewHeight);
    }

    /// <summary>Fits the reference size into the view; widgets keep their anchored places if the size changes.</summary>
    internal void Refresh(int viewWidth, int viewHeight)
    {
        if (viewWidth <= 0 || viewHeight <= 0) return;
        float s = MathF.Min(viewWidth / referenceResolution.X, viewHeight / referenceResolution.Y);
        var newSize = new Vector2(viewWidth / s, viewHeight / s);
        scale = s;
        if (newSize == size || refreshing) return;
        refreshing = true;
        try
        {
            var children = gameObject.transform;
            for (int i = 0; i < children.childCount; i++) children.GetChild(i).GetComponent<RectTransform>()?.SaveAnchored();
            size = newSize;
            for (int i = 0; i < children.childCount; i++) children.GetChild(i).GetComponent<RectTransform>()?.RestoreAnchored();
        }
        finally { refreshing = false; }
    }

    /// <summary>Widget-local (pivot origin, reference pixels) to game-view pixels, for an object under this canvas.</summary>
    internal Matrix3x2 LocalToView(Transform widget)
    {
        Matrix3x2.Invert(transform.localToWorld, out var inverse);
        return widget.localToWorld * inverse * Matrix3x2.CreateTranslation(size.X / 2f, size.Y / 2f) * Matrix3x2.CreateScale(scale);
    }

    /// <summary>The canvas on that object or the nearest one above it, or null.</summary>
    public static Canvas? Of(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }
}
