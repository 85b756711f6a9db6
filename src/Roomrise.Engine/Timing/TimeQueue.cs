namespace Roomrise.Engine.Timing;

/// <summary>
/// Items by the time they fall due, earliest first, and among equal times by their order number (the order they were
/// set in): the engine's timers, delayed destroys and the ad network's clocks. A heap of its own rather than the
/// library's priority queue with a (time, order) pair: that pair is a value type, so the library's queue is compiled
/// for it while the program runs (the start waits for some thirty methods), where this one is compiled ahead with the
/// engine. Not thread-safe: its owners lock around it where they need to.
/// </summary>
internal sealed class TimeQueue<T>
{
    private struct Entry
    {
        public T Item;
        public double Due;
        public long Order;
    }

    // grown by hand: the library's array helpers are generic methods, compiled for this entry type at run time too
    private Entry[] heap = new Entry[8];

    public int Count { get; private set; }

    public void Enqueue(T item, double due, long order)
    {
        if (Count == heap.Length)
        {
            var larger = new Entry[heap.Length * 2];
            for (int k = 0; k < heap.Length; k++) larger[k] = heap[k];
            heap = larger;
        }
        int i = Count++;
        var entry = new Entry { Item = item, Due = due, Order = order };
        // up from the end while the parent falls due later
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Before(entry, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = entry;
    }

    /// <summary>The item that falls due first, and when; false when there is none.</summary>
    public bool TryPeek(out T item, out double due)
    {
        if (Count == 0)
        {
            item = default!;
            due = 0;
            return false;
        }
        item = heap[0].Item;
        due = heap[0].Due;
        return true;
    }

    /// <summary>Takes the item that falls due first (there must be one).</summary>
    public T Dequeue()
    {
        if (Count == 0) throw new InvalidOperationException("the queue is empty");
        var first = heap[0].Item;
        var last = heap[--Count];
        heap[Count] = default;
        if (Count > 0)
        {
            // the last entry down from the top while a child falls due before it
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && Before(heap[child + 1], heap[child])) child++;
                if (!Before(heap[child], last)) break;
                heap[i] = heap[child];
                i = child;
            }
            heap[i] = last;
        }
        return first;
    }

    /// <summary>How many of the items, in no order, match.</summary>
    public int CountWhere(Func<T, bool> match)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
            if (match(heap[i].Item)) n++;
        return n;
    }

    // as the library compares the pair (time, order): times by their own order, then the order numbers
    private static bool Before(in Entry a, in Entry b)
    {
        int byTime = a.Due.CompareTo(b.Due);
        return byTime < 0 || (byTime == 0 && a.Order < b.Order);
    }
}
