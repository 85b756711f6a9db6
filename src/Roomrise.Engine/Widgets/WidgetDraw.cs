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
    /// <summary>The keyboard focus's frame around a focused widget: <see cref="Rect"/> is the frame's outer edge, <see cref="FrameWidth"/> its thickness.</summary>
    public readonly bool IsFocusFrame;
    public readonly float FrameWidth;

    public WidgetDraw(Graphic graphic, Rect rect, Matrix3x2 localToView, Color color, bool isShadow)
    {
        Graphic = graphic;
        Rect = rect;
        LocalToView = localToView;
        Color = color;
        IsShadow = isShadow;
    }

    /// <summary>A focus frame around <paramref name="graphic"/>'s widget.</summary>
    public WidgetDraw(Graphic graphic, Rect outer, Matrix3x2 localToView, Color color, float frameWidth)
    {
        Graphic = graphic;
        Rect = outer;
        LocalToView = localToView;
        Color = color;
        IsFocusFrame = true;
        FrameWidth = frameWidth;
    }

    /// <summary>Game-view pixels per reference pixel along the widget's x axis (canvas scale times object scale).</summary>
    public float Scale => new Vector2(LocalToView.M11, LocalToView.M12).Length();

    /// <summary>The widget's rotation on the screen, degrees anticlockwise.</summary>
    public float RotationDegrees => MathF.Atan2(LocalToView.M12, LocalToView.M11) * Mathf.Rad2Deg;

    public Vector2 ToView(float x, float y) => Vector2.Transform(new Vector2(x, y), LocalToView);
}
