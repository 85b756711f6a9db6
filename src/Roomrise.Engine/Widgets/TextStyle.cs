using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// How a label looks, in one value: size, colour, alignment, weight, wrapping, whether it takes taps, the
/// object's tag, and an optional drop shadow. Start from <c>new TextStyle(size, colour)</c> and change the
/// rest with <c>with { ... }</c>.
/// </summary>
public readonly record struct TextStyle(int FontSize, Color Color)
{
    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleCenter;
    public bool Bold { get; init; }
    public bool Wrapping { get; init; } = true;
    /// <summary>False lets taps through the label to what lies under it (a button's label, a counter).</summary>
    public bool RaycastTarget { get; init; } = true;
    /// <summary>The tag given to the label's object; null keeps the default.</summary>
    public string? Tag { get; init; }
    /// <summary>A <see cref="Shadow"/> at this offset (reference pixels, y up); null for none.</summary>
    public Vector2? ShadowDistance { get; init; }
    /// <summary>The shadow's colour; null keeps the shadow's default.</summary>
    public Color? ShadowColor { get; init; }

    /// <summary>A bold label that lets taps through: the usual label of a counter or a button.</summary>
    public static TextStyle BoldLabel(int fontSize, Color color) =>
        new(fontSize, color) { Bold = true, RaycastTarget = false };

    /// <summary>The same style with a drop shadow.</summary>
    public TextStyle WithShadow(Vector2 distance, Color? color = null) =>
        this with { ShadowDistance = distance, ShadowColor = color };

    /// <summary>Gives a text this style (and its object the tag and the shadow).</summary>
    public void ApplyTo(Text text)
    {
        text.fontSize = FontSize;
        text.color = Color;
        text.alignment = Alignment;
        text.bold = Bold;
        text.wrapping = Wrapping;
        text.raycastTarget = RaycastTarget;
        if (Tag is not null) text.gameObject.tag = Tag;
        if (ShadowDistance is { } distance)
        {
            var shadow = text.gameObject.GetComponent<Shadow>() ?? text.gameObject.AddComponent<Shadow>();
            shadow.effectDistance = distance;
            if (ShadowColor is { } shadowColor) shadow.effectColor = shadowColor;
        }
    }
}
