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
