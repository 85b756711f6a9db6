using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Base of everything the window draws in the world. A renderer is in the engine's draw list only while it is
/// enabled on a shown object, so the render walk never looks at hidden or destroyed ones. Its world bounds are
/// cached and recomputed when its transform (or what it draws) changes.
/// </summary>
public abstract class Renderer : Behaviour
{
    private int order;

    /// <summary>Higher is drawn later (on top); equal orders draw in the order the renderers were made.</summary>
    public int sortingOrder
    {
        get => order;
        set => order = value;
    }

    internal int drawSlot = -1;
    internal Transform? drawTransform; // kept while in the draw list: the walk reads it for every renderer
    internal long serial;
    internal int boundsVersion = int.MinValue;
    internal bool boundsDirty = true;
    internal float minX, minY, maxX, maxY;
    internal bool hasBounds;

    /// <summary>Where the render world files this renderer for the walk (see <see cref="RenderWorld"/>).</summary>
    internal enum Filing : byte { None, Banded, EveryWalk }
    internal Filing filing;
    internal int bandLo, bandHi;
    internal bool staleQueued;
    internal int walkStamp;
    internal RenderWorld? drawWorld;

    /// <summary>Set by renderers whose contents move on their own every frame (particles).</summary>
    private readonly bool boundsChangeEveryFrame;

    private protected Renderer(bool boundsChangeEveryFrame = false) => this.boundsChangeEveryFrame = boundsChangeEveryFrame;

    internal bool EveryFrameBounds => boundsChangeEveryFrame;

    protected sealed override void OnEnable() => Engine.GetSystem<RenderWorld>().Add(this);
    protected sealed override void OnDisable() => Engine.GetSystem<RenderWorld>().Remove(this);

    /// <summary>Marks the cached bounds as stale (what is drawn changed size or shape).</summary>
    protected void InvalidateBounds()
    {
        boundsDirty = true;
        drawWorld?.MarkStale(this);
    }

    /// <summary>World-space axis-aligned bounds of what is drawn; false when nothing would be drawn.</summary>
    internal abstract bool ComputeWorldBounds(out Vector2 min, out Vector2 max);

    internal void RefreshBounds(Transform t)
    {
        if (!boundsDirty && !boundsChangeEveryFrame && boundsVersion == t.version) return;
        hasBounds = ComputeWorldBounds(out var mn, out var mx);
        minX = mn.X; minY = mn.Y; maxX = mx.X; maxY = mx.Y;
        boundsVersion = t.version;
        boundsDirty = false;
    }

    /// <summary>The world bounds of a local rectangle under a transform matrix.</summary>
    internal static void TransformRect(in Matrix3x2 m, float x0, float y0, float x1, float y1, out Vector2 min, out Vector2 max)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, ex = (x1 - x0) * 0.5f, ey = (y1 - y0) * 0.5f;
        float wx = m.M11 * cx + m.M21 * cy + m.M31, wy = m.M12 * cx + m.M22 * cy + m.M32;
        float hx = MathF.Abs(m.M11) * ex + MathF.Abs(m.M21) * ey;
        float hy = MathF.Abs(m.M12) * ex + MathF.Abs(m.M22) * ey;
        min = new Vector2(wx - hx, wy - hy);
        max = new Vector2(wx + hx, wy + hy);
    }
}
