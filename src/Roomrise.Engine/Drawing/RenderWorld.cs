namespace Roomrise.Engine.Drawing;

/// <summary>
/// The engine's list of live renderers. The render walk reads it; renderers add and remove themselves as they
/// become live or stop being live, so hidden and destroyed objects cost the walk nothing.
/// Once a walk has asked for it (<see cref="Prepare"/>), the world also keeps the live renderers filed by
/// height band (<see cref="BandHeight"/> world units each), refiled when one moves, changes what it draws,
/// appears or goes; so a walk looks at the bands its view covers, not at the whole tower. Renderers whose
/// bounds change every frame (particles), or that reach over many bands, stay in a short list that every
/// walk looks at. Headless, nobody asks, and none of this is kept.
/// </summary>
public sealed class RenderWorld : EngineSystem, ITransformWatcher
{
    /// <summary>The height of one band in world units.</summary>
    internal const float BandHeight = 4f;
    /// <summary>A renderer over more bands than this is looked at by every walk instead.</summary>
    internal const int MaxBandSpan = 8;

    private Renderer[] items = new Renderer[256];
    private int count;
    private long nextSerial;

    private bool indexed;
    private readonly Dictionary<int, List<Renderer>> bands = new();
    private readonly List<Renderer> everyWalk = new();
    private readonly List<Renderer> stale = new();

    public int Count => count;
    /// <summary>The camera <see cref="Camera.main"/> found last.</summary>
    internal Camera? MainCamera;
    internal Renderer[] Items => items;
    internal bool Indexed => indexed;
    internal List<Renderer> EveryWalk => everyWalk;
    internal int BandCount => bands.Count;

    internal void Add(Renderer r)
    {
        if (r.drawSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        r.drawSlot = count;
        r.drawTransform = r.transform;
        r.drawWorld = this;
        if (r.serial == 0) r.serial = ++nextSerial; // kept for life: equal orders draw in creation order
        r.boundsDirty = true;
        items[count++] = r;
        if (indexed)
        {
            r.drawTransform.drawWatcher = this;
            MarkStale(r);
        }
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
        r.drawWorld = null;
        if (indexed) Unfile(r);
    }

    /// <summary>Told by a renderer that what it draws changed size or shape.</summary>
    internal void MarkStale(Renderer r)
    {
        if (!indexed || r.drawSlot < 0 || r.staleQueued) return;
        r.staleQueued = true;
        stale.Add(r);
    }

    void ITransformWatcher.TransformMoved(Transform t)
    {
        var list = t.gameObject.components;
        bool watched = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Renderer { drawSlot: >= 0 } r) continue;
            watched = true;
            MarkStale(r);
        }
        // nothing drawn here any more (it is watched again when a renderer comes back)
        if (!watched) t.drawWatcher = null;
    }

    /// <summary>
    /// Brings the bands up to date (building them the first time): refreshes the bounds of what moved or
    /// changed since the last walk and refiles it.
    /// </summary>
    internal void Prepare()
    {
        if (!indexed)
        {
            indexed = true;
            for (int i = 0; i < count; i++)
            {
                items[i].drawTransform!.drawWatcher = this;
                MarkStale(items[i]);
            }
        }
        // refiling never adds to the list: bounds are read here, not moved
        for (int i = 0; i < stale.Count; i++)
        {
            var r = stale[i];
            r.staleQueued = false;
            if (r.drawSlot < 0) continue;
            r.RefreshBounds(r.drawTransform!);
            File(r);
        }
        stale.Clear();
    }

    /// <summary>The renderers filed in one band (null when none).</summary>
    internal List<Renderer>? Band(int band) => bands.TryGetValue(band, out var list) ? list : null;

    internal static int BandOf(float y) => (int)MathF.Floor(y / BandHeight);

    /// <summary>True when a height is too far out (or not a number) for a band's index.</summary>
    internal static bool OutOfBands(float y) => !(MathF.Abs(y) < BandHeight * (1 << 28));

    private void File(Renderer r)
    {
        int lo = 0, hi = -1;
        bool every = false;
        if (r.EveryFrameBounds) every = true;
        else if (r.hasBounds)
        {
            if (OutOfBands(r.minY) || OutOfBands(r.maxY)) every = true;
            else
            {
                lo = BandOf(r.minY);
                hi = BandOf(r.maxY);
                if (hi - lo >= MaxBandSpan) every = true;
            }
        }
        if (every)
        {
            if (r.filing == Renderer.Filing.EveryWalk) return;
            Unfile(r);
            r.filing = Renderer.Filing.EveryWalk;
            everyWalk.Add(r);
            return;
        }
        if (r.filing == Renderer.Filing.Banded && r.bandLo == lo && r.bandHi == hi) return;
        Unfile(r);
        if (hi < lo) return; // nothing drawn: in no band until it changes
        r.filing = Renderer.Filing.Banded;
        r.bandLo = lo;
        r.bandHi = hi;
        for (int b = lo; b <= hi; b++)
        {
            if (!bands.TryGetValue(b, out var list)) bands[b] = list = new List<Renderer>();
            list.Add(r);
        }
    }

    private void Unfile(Renderer r)
    {
        switch (r.filing)
        {
            case Renderer.Filing.EveryWalk:
                everyWalk.Remove(r);
                break;
            case Renderer.Filing.Banded:
                for (int b = r.bandLo; b <= r.bandHi; b++)
                {
                    var list = bands[b];
                    int at = list.IndexOf(r);
                    list[at] = list[^1];
                    list.RemoveAt(list.Count - 1);
                    if (list.Count == 0) bands.Remove(b);
                }
                break;
        }
        r.filing = Renderer.Filing.None;
    }
}
