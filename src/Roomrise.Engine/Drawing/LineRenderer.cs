using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// A polyline of a given width, in world space or in its object's local space, open or closed
/// (<see cref="loop"/>). Corners are mitred (cut off when very sharp) so the line has no gaps.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = Array.Empty<Vector3>();
    private bool worldSpace = true, closed;
    private float lineWidth = 0.1f;

    public Color color = Color.white;

    public bool useWorldSpace
    {
        get => worldSpace;
        set { worldSpace = value; InvalidateBounds(); }
    }

    public bool loop
    {
        get => closed;
        set { closed = value; InvalidateBounds(); }
    }

    /// <summary>Width in world units.</summary>
    public float width
    {
        get => lineWidth;
        set { lineWidth = Math.Max(0f, value); InvalidateBounds(); }
    }

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have fewer than 0 points");
            Array.Resize(ref points, value);
            InvalidateBounds();
        }
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 position)
    {
        points[index] = position;
        InvalidateBounds();
    }

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        if (points.Length != positions.Count) points = new Vector3[positions.Count];
        for (int i = 0; i < points.Length; i++) points[i] = positions[i];
        InvalidateBounds();
    }

    /// <summary>The points in world space (what is drawn), into a buffer the caller keeps.</summary>
    public int GetWorldPoints(ref Vector2[] buffer)
    {
        if (buffer.Length < points.Length) buffer = new Vector2[points.Length];
        var m = worldSpace ? Matrix3x2.Identity : transform.localToWorld;
        for (int i = 0; i < points.Length; i++) buffer[i] = Vector2.Transform(new Vector2(points[i].X, points[i].Y), m);
        return points.Length;
    }

    internal override bool ComputeWorldBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (points.Length == 0 || lineWidth <= 0) return false;
        var m = worldSpace ? Matrix3x2.Identity : transform.localToWorld;
        foreach (var p in points)
        {
            var w = Vector2.Transform(new Vector2(p.X, p.Y), m);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        // a mitred corner reaches at most MiterLimit half-widths out
        var pad = new Vector2(lineWidth * 0.5f * MiterLimit);
        min -= pad;
        max += pad;
        return true;
    }

    /// <summary>How far a mitred corner may reach, in half widths, before it is cut off.</summary>
    public const float MiterLimit = 2f;
}
