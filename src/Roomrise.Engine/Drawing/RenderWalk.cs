using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// What the window draws in one frame: the live renderers whose world bounds overlap the camera's (turned,
/// shaken) view, sorted by sorting order, ties in creation order. Reads the scene only; reuses its arrays.
/// </summary>
public sealed class RenderWalk
{
    private Renderer[] visible = new Renderer[256];
    private ulong[] keys = new ulong[256];
    private int count;

    public int Count => count;
    public Renderer this[int index] => visible[index];
    public CameraView View { get; private set; }

    /// <summary>Collects the visible set of the engine's renderers for a camera and a view aspect (width / height).</summary>
    public void Collect(GameEngine engine, Camera camera, float aspect)
    {
        var view = camera.DrawnView(aspect);
        View = view;
        Collect(engine, view);
    }

    public void Collect(GameEngine engine, in CameraView view) => Collect(engine, view, fullWalk: false);

    /// <summary>
    /// Collects through the render world's height bands (only what the view's bands hold), or, with
    /// <paramref name="fullWalk"/>, by looking at every live renderer (for checks and benchmarks); both give
    /// the same renderers in the same order.
    /// </summary>
    public void Collect(GameEngine engine, in CameraView view, bool fullWalk)
    {
        View = view;
        count = 0;
        var world = engine.FindSystem<RenderWorld>();
        if (world is null) return;
        view.Aabb(out var vmin, out var vmax);
        if (!fullWalk) world.Prepare();
        int lo = 0, hi = -1;
        bool banded = !fullWalk && !RenderWorld.OutOfBands(vmin.Y) && !RenderWorld.OutOfBands(vmax.Y);
        if (banded)
        {
            lo = RenderWorld.BandOf(vmin.Y);
            hi = RenderWorld.BandOf(vmax.Y);
            // a view taller than the tower (zoomed far out): every renderer is as quick to look at
            banded = (long)hi - lo < world.BandCount;
        }
        if (!banded)
        {
            var items = world.Items;
            int n = world.Count;
            for (int i = 0; i < n; i++) Consider(items[i], view, vmin, vmax);
        }
        else
        {
            int stamp = Interlocked.Increment(ref walkStamps);
            for (int b = lo; b <= hi; b++)
            {
                var list = world.Band(b);
                if (list is null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    if (r.walkStamp == stamp) continue; // over several bands: looked at once
                    r.walkStamp = stamp;
                    Consider(r, view, vmin, vmax);
                }
            }
            var every = world.EveryWalk;
            for (int i = 0; i < every.Count; i++) Consider(every[i], view, vmin, vmax);
        }
        if (count > 1) Array.Sort(keys, visible, 0, count);
    }

    /// <summary>Shared by every walk, so that two walks never mark a renderer with the same number.</summary>
    private static int walkStamps;

    private void Consider(Renderer r, in CameraView view, in Vector2 vmin, in Vector2 vmax)
    {
        r.RefreshBounds(r.drawTransform!);
        if (!r.hasBounds || !view.Overlaps(r.minX, r.minY, r.maxX, r.maxY, vmin, vmax)) return;
        if (count == visible.Length)
        {
            Array.Resize(ref visible, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        visible[count] = r;
        keys[count] = ((ulong)(uint)(r.sortingOrder ^ int.MinValue) << 32) | (uint)r.serial;
        count++;
    }

    /// <summary>Forgets the references of the last frame (so a finished scene can be collected).</summary>
    public void Clear()
    {
        Array.Clear(visible, 0, count);
        count = 0;
    }
}
