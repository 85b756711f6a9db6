using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// A bar with a fill from <see cref="minValue"/> to <see cref="maxValue"/>. The value is always held
/// within the two, also when either of them changes; a value pushed past the maximum rests exactly on it.
/// The fill is the <see cref="fillRect"/> widget, stretched from the left to the value's fraction.
/// Dragging on it sets the value while it is interactable (display bars set <see cref="Selectable.interactable"/> false);
/// focused, the left and right keys step it by <see cref="keyStep"/> of its span.
/// </summary>
public sealed class Slider : Selectable
{
    private float min, max = 1f, current;
    private bool whole;
    private RectTransform? fill;

    public ValueChangedEvent<float> onValueChanged { get; } = new();

    /// <summary>The share of the span a left or right key moves the value by (0.1: ten steps from end to end).</summary>
    public float keyStep = 0.1f;

    /// <summary>The pointer let go of it (after a press or a drag): what plays once a drag is done listens here.</summary>
    public ValueChangedEvent<float> onRelease { get; } = new();

    public float minValue
    {
        get => min;
        set { min = Sanitize(value); Set(current, true); }
    }

    public float maxValue
    {
        get => max;
        set { max = Sanitize(value); Set(current, true); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set { whole = value; Set(current, true); }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the span (0 when the span is empty).</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : Math.Clamp((current - min) / (max - min), 0f, 1f);
        set => Set(min + (max - min) * Math.Clamp(value, 0f, 1f), true);
    }

    /// <summary>The fill: its anchors are set to cover the bar up to the value.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set { fill = value; UpdateFill(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = current; // a bad input leaves the bar as it was
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (whole) v = Math.Clamp(MathF.Round(v), lo, hi);
        if (v == current)
        {
            UpdateFill();
            return;
        }
        current = v;
        UpdateFill();
        if (notify) onValueChanged.Invoke(OwnerEngine, v);
    }

    private void UpdateFill()
    {
        if (!fill.IsAlive()) return;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(normalizedValue, 1f);
    }

    protected internal override bool OnMoveKey(Vector2 direction)
    {
        if (MathF.Abs(direction.X) <= MathF.Abs(direction.Y)) return false;
        normalizedValue = MathF.Round((normalizedValue + MathF.Sign(direction.X) * keyStep) / keyStep) * keyStep;
        return true;
    }

    protected internal override void OnPointerUp(Vector2 at, bool over) => onRelease.Invoke(OwnerEngine, current);

    protected internal override void OnPointerDown(Vector2 at) => SetFromPointer(at);
    protected internal override void OnPointerDrag(Vector2 at) => SetFromPointer(at);

    private void SetFromPointer(Vector2 at)
    {
        var rt = rectTransform;
        var canvas = Canvas.Of(gameObject);
        if (rt is null || canvas is null) return;
        if (!Matrix3x2.Invert(canvas.LocalToView(transform), out var inverse)) return;
        var local = Vector2.Transform(at, inverse);
        var r = rt.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }
}
