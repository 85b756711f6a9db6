using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? current;
    private bool flipXValue, flipYValue;

    public Color color = Color.white;

    public Sprite? sprite
    {
        get => current;
        set { if (!ReferenceEquals(current, value)) { current = value; InvalidateBounds(); } }
    }

    /// <summary>Mirrors the picture about the pivot's vertical line (the bounds stay those of the flipped picture).</summary>
    public bool flipX
    {
        get => flipXValue;
        set { if (flipXValue != value) { flipXValue = value; InvalidateBounds(); } }
    }

    public bool flipY
    {
        get => flipYValue;
        set { if (flipYValue != value) { flipYValue = value; InvalidateBounds(); } }
    }

    /// <summary>The sprite's rectangle in the object's local space (world units), flips applied.</summary>
    public void LocalRect(out float x0, out float y0, out float x1, out float y1)
    {
        var s = current!;
        var size = s.size;
        x0 = -s.pivot.X * size.X; x1 = x0 + size.X;
        y0 = -s.pivot.Y * size.Y; y1 = y0 + size.Y;
        if (flipXValue) (x0, x1) = (-x1, -x0);
        if (flipYValue) (y0, y1) = (-y1, -y0);
    }

    internal override bool ComputeWorldBounds(out Vector2 min, out Vector2 max)
    {
        if (current is null) { min = max = default; return false; }
        LocalRect(out var x0, out var y0, out var x1, out var y1);
        TransformRect(transform.localToWorld, x0, y0, x1, y1, out min, out max);
        return true;
    }

    /// <summary>World bounds, for game code that needs them (a sprite's extents on screen, for example).</summary>
    public (Vector2 min, Vector2 max) bounds
    {
        get
        {
            RefreshBounds(transform);
            return (new Vector2(minX, minY), new Vector2(maxX, maxY));
        }
    }
}
