/*
 * Stores a corner and a size and derives the far corner, centre and hit test from them on each
 * read, with no check that the size is positive.
 */
using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>An axis-aligned rectangle: corner (x, y) at its minimum, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// Edges count as inside, so a zero-size rectangle still contains its own corner; width -10 at
    /// x 0 would need X &gt;= 0 and X &lt;= -10, so nothing matches.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
