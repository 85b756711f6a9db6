using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// One thing to draw on a canvas: a graphic (or its shadow), its rectangle in its own space and the
/// matrix that takes that space to game-view pixels (origin bottom-left, y up; scale and rotation included).
/// </summary>
public readonly struct WidgetDraw
{
    public readonly Graphic Graphic;
    public readonly Rect Rect;
    public readonly Matrix3x2 LocalToView;
    /// <summary>The colour to draw with: the graphic's (tinted by its button), or the shadow's.</summary>
    public readonly Color Color;
    public readonly bool IsShadow;
    /// <summary>When set, only the part inside this box (game-view pixels, y up) is drawn: a list's viewport.</summary>
    public readonly Rect? Clip;
    /// <summary>The keyboard focus's frame around a focused widget: <see cref="Rect"/> is the frame's outer edge, <see cref="FrameWidth"/> its thickness.</summary>
    public readonly bool IsFocusFrame;
    public readonly float FrameWidth;

    public WidgetDraw(Graphic graphic, Rect rect, Matrix3x2 localToView, Color color, bool isShadow, Rect? clip = null)
    {
        Graphic = graphic;
        Rect = rect;
        LocalToView = localToView;
        Color = color;
        IsShadow = isShadow;
        Clip = clip;
    }

    /// <summary>The smallest upright box (game-view pixels) around a rectangle of a widget's own space.</summary>
    public static Rect ViewBox(Matrix3x2 localToView, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), localToView);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), localToView);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), localToView);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), localToView);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The overlap of two boxes (empty, with no size, when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A focus frame around <paramref name="graphic"/>'s widget.</summary>
    public WidgetDraw(Graphic graphic, Rect outer, Matrix3x2 localToView, Color color, float frameWidth, Rect? clip = null)
        : this(graphic, outer, localToView, color, false, clip)
    {
        IsFocusFrame = true;
        FrameWidth = frameWidth;
    }

    /// <summary>Game-view pixels per reference pixel along the widget's x axis (canvas scale times object scale).</summary>
    public float Scale => new Vector2(LocalToView.M11, LocalToView.M12).Length();

    /// <summary>The widget's rotation on the screen, degrees anticlockwise.</summary>
    public float RotationDegrees => MathF.Atan2(LocalToView.M12, LocalToView.M11) * Mathf.Rad2Deg;

    public Vector2 ToView(float x, float y) => Vector2.Transform(new Vector2(x, y), LocalToView);
}
