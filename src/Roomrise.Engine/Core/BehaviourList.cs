namespace Roomrise.Engine.Core;

/// <summary>
/// The behaviours that get one per-frame callback, in the order they became live. Removal leaves a hole
/// that is closed after the next pass (or once holes are half the list), so a behaviour may hide or destroy
/// anything while the list is walked; each behaviour is called at most once a pass. Closing the holes moves
/// only what lies after the first of them (a bullet made late and gone soon costs the tail, not the list).
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int firstHole = int.MaxValue;
    private int walking;
    private int walkId;
    private long nextOrder;
    private readonly int slotIndex;
    // woken while the list was walked: put back in place once the walk is over
    private readonly List<Behaviour> restoreAfterWalk = new();

    public BehaviourList(int slotIndex) => this.slotIndex = slotIndex;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.listOrder[slotIndex] = ++nextOrder;
        b.listSlots[slotIndex] = count;
        items[count++] = b;
    }

    /// <summary>Gives a behaviour that becomes live asleep the place it would have had, without entering it.</summary>
    public void Reserve(Behaviour b) => b.listOrder[slotIndex] = ++nextOrder;

    /// <summary>Puts a woken behaviour back in its place among the others (after the current walk, if one runs).</summary>
    public void Restore(Behaviour b)
    {
        if (b.listSlots[slotIndex] >= 0) return;
        if (walking > 0)
        {
            if (!restoreAfterWalk.Contains(b)) restoreAfterWalk.Add(b);
            return;
        }
        if (holes > 0) Compact();
        long key = b.listOrder[slotIndex];
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid]!.listOrder[slotIndex] < key) lo = mid + 1;
            else hi = mid;
        }
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        Array.Copy(items, lo, items, lo + 1, count - lo);
        count++;
        items[lo] = b;
        for (int i = lo; i < count; i++) items[i]!.listSlots[slotIndex] = i;
    }

    /// <summary>Forgets a pending restore (the behaviour slept again or stopped being live during the walk).</summary>
    public void CancelRestore(Behaviour b)
    {
        if (restoreAfterWalk.Count > 0) restoreAfterWalk.Remove(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = b.listSlots[slotIndex];
        if (slot < 0)
        {
            CancelRestore(b);
            return;
        }
        items[slot] = null;
        b.listSlots[slotIndex] = -1;
        holes++;
        if (slot < firstHole) firstHole = slot;
        // not at once: a scene unload removes thousands one by one, and closing each hole would cost the whole list
        if (walking == 0 && holes > 64 && holes > count / 2) Compact();
    }

    /// <summary>Calls the callback of one pass; <typeparamref name="TCall"/> names it, so each pass's loop calls it directly.</summary>
    public void Run<TCall>(string phase) where TCall : struct, ICall
    {
        walking++;
        int walk = ++walkId;
        int i = 0;
        try
        {
            while (true)
            {
                Behaviour? current = null;
                try
                {
                    for (; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.started) continue;
                        // one hidden and shown again during the pass moves to the end: it is called once all the same
                        ref int last = ref b.lastWalk[slotIndex];
                        if (last == walk) continue;
                        last = walk;
                        current = b;
                        default(TCall).Call(b);
                    }
                    break;
                }
                catch (Exception e)
                {
                    current!.Engine.ReportException(current, phase, e);
                    i++;
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0) Compact();
        if (walking == 0 && restoreAfterWalk.Count > 0)
        {
            var woken = restoreAfterWalk.ToArray();
            restoreAfterWalk.Clear();
            foreach (var b in woken) Restore(b);
        }
    }

    private void Compact()
    {
        int w = firstHole;
        for (int r = firstHole; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.listSlots[slotIndex] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
        firstHole = int.MaxValue;
    }

    /// <summary>One per-frame callback, as a type the pass's loop is made for.</summary>
    internal interface ICall
    {
        void Call(Behaviour b);
    }

    internal readonly struct FixedUpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallFixedUpdate();
    }

    internal readonly struct UpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallUpdate();
    }

    internal readonly struct LateUpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallLateUpdate();
    }
}
