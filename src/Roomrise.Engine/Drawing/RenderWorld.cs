namespace Roomrise.Engine.Drawing;

/// <summary>
/// The engine's list of live renderers. The render walk reads it; renderers add and remove themselves as they
/// become live or stop being live, so hidden and destroyed objects cost the walk nothing.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private Renderer[] items = new Renderer[256];
    private int count;
    private long nextSerial;

    public int Count => count;
    /// <summary>The camera <see cref="Camera.main"/> found last.</summary>
    internal Camera? MainCamera;
    internal Renderer[] Items => items;

    internal void Add(Renderer r)
    {
        if (r.drawSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        r.drawSlot = count;
        r.drawTransform = r.transform;
        if (r.serial == 0) r.serial = ++nextSerial; // kept for life: equal orders draw in creation order
        r.boundsDirty = true;
        items[count++] = r;
    }

    internal void Remove(Renderer r)
    {
        int slot = r.drawSlot;
        if (slot < 0) return;
        var last = items[--count];
        items[slot] = last;
        last.drawSlot = slot;
        items[count] = null!;
        r.drawSlot = -1;
        r.drawTransform = null;
    }
}
