namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// A clock that moves only when told: headless runs advance it by each frame's real seconds, so a run
/// with the same seed and input sees the same ad events on the same frames, and tests drive it directly.
/// Due work runs on a worker thread of its own while <see cref="Advance"/> waits for it, so events still
/// never arrive on the thread that runs the frames.
/// </summary>
public sealed class FrameAdClock : IAdClock
{
    private readonly TimeQueue<AdClockItem> queue = new();
    private readonly object gate = new();
    private long order;
    private double now;

    public double Now { get { lock (gate) return now; } }

    /// <summary>Work scheduled and not yet run or cancelled.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return queue.CountWhere(item => !item.Cancelled);
            }
        }
    }

    public IDisposable Schedule(double delaySeconds, Action work)
    {
        lock (gate)
        {
            var item = new AdClockItem(now + Math.Max(0, delaySeconds), order++, work);
            queue.Enqueue(item, item.Due, item.Order);
            return item;
        }
    }

    /// <summary>Moves time on by that many seconds and runs, in order, all work that falls due meanwhile
    /// (also work that the work schedules, when it falls due in the same span).</summary>
    public void Advance(double seconds)
    {
        double target;
        lock (gate)
        {
            target = now + Math.Max(0, seconds);
            if (!HasDue(target)) { now = target; return; }
        }
        var thread = new Thread(() => RunUntil(target)) { IsBackground = true, Name = "ad network" };
        thread.Start();
        thread.Join();
        lock (gate) now = target;
    }

    private bool HasDue(double target)
    {
        while (queue.TryPeek(out var top, out double due))
        {
            if (!top.Cancelled) return due <= target + 1e-9;
            queue.Dequeue();
        }
        return false;
    }

    private void RunUntil(double target)
    {
        while (true)
        {
            AdClockItem item;
            lock (gate)
            {
                if (!HasDue(target)) return;
                item = queue.Dequeue();
                // work sees the time it fell due at
                if (item.Due > now) now = item.Due;
            }
            try { item.Work(); }
            catch (Exception e) { Log.Error($"ad network work failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
