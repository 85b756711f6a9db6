namespace Roomrise.Engine.Core;

/// <summary>
/// The behaviours that get one per-frame callback, in the order they became live. Removal leaves a hole
/// that is closed after the next pass (or once holes are half the list), so a behaviour may hide or destroy
/// anything while the list is walked; each behaviour is called at most once a pass.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int walking;
    private int walkId;
    private readonly int slotIndex;

    public BehaviourList(int slotIndex) => this.slotIndex = slotIndex;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.listSlots[slotIndex] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.listSlots[slotIndex];
        if (slot < 0) return;
        items[slot] = null;
        b.listSlots[slotIndex] = -1;
        holes++;
        // not at once: a scene unload removes thousands one by one, and closing each hole would cost the whole list
        if (walking == 0 && holes > 64 && holes > count / 2) Compact();
    }

    public void ForEach(Action<Behaviour> call, string phase)
    {
        walking++;
        int walk = ++walkId;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                // one hidden and shown again during the pass moves to the end: it is called once all the same
                if (b.lastWalk[slotIndex] == walk) continue;
                b.lastWalk[slotIndex] = walk;
                try { call(b); }
                catch (Exception e) { b.Engine.ReportException(b, phase, e); }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.listSlots[slotIndex] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
