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

    public void Collect(GameEngine engine, in CameraView view)
    {
        View = view;
        count = 0;
        var world = engine.FindSystem<RenderWorld>();
        if (world is null) return;
        view.Aabb(out var vmin, out var vmax);
        var items = world.Items;
        int n = world.Count;
        for (int i = 0; i < n; i++)
        {
            var r = items[i];
            r.RefreshBounds(r.drawTransform!);
            if (!r.hasBounds || !view.Overlaps(r.minX, r.minY, r.maxX, r.maxY, vmin, vmax)) continue;
            if (count == visible.Length)
            {
                Array.Resize(ref visible, count * 2);
                Array.Resize(ref keys, count * 2);
            }
            visible[count] = r;
            keys[count] = ((ulong)(uint)(r.sortingOrder ^ int.MinValue) << 32) | (uint)r.serial;
            count++;
        }
        if (count > 1) Array.Sort(keys, visible, 0, count);
    }

    /// <summary>Forgets the references of the last frame (so a finished scene can be collected).</summary>
    public void Clear()
    {
        Array.Clear(visible, 0, count);
        count = 0;
    }
}
