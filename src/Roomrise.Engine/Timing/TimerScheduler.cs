using System.Reflection;

namespace Roomrise.Engine.Timing;

/// <summary>
/// Timers by method name in scaled time (Invoke, InvokeRepeating). They keep running while the owner
/// is hidden or disabled and end when it is destroyed. Due timers fire in due order, ties in the order set.
/// </summary>
internal sealed class TimerScheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();
    private readonly TimeQueue<TimerEntry> queue = new();
    private readonly FrameClock clock;
    private long order;

    public TimerScheduler(FrameClock clock) => this.clock = clock;

    public int Count => queue.Count;

    public void Add(Behaviour owner, string methodName, float seconds, float repeat)
    {
        if (owner.destroyed) return;
        var method = Lookup(owner.GetType(), methodName);
        if (method is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no method '{methodName}' without arguments");
            return;
        }
        var entry = new TimerEntry
        {
            Owner = owner,
            Method = methodName,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method),
            Due = clock.Now + Math.Max(0, seconds),
            Repeat = repeat,
            Order = order++,
        };
        (owner.timers ??= new List<TimerEntry>()).Add(entry);
        queue.Enqueue(entry, entry.Due, entry.Order);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        if (owner.timers is null) return;
        for (int i = owner.timers.Count - 1; i >= 0; i--)
        {
            var t = owner.timers[i];
            if (methodName is null || t.Method == methodName)
            {
                t.Cancelled = true;
                owner.timers.RemoveAt(i);
            }
        }
    }

    /// <summary>Fires every timer due by now.</summary>
    public void Run()
    {
        double now = clock.Now;
        while (queue.TryPeek(out var entry, out double due) && due <= now + FrameClock.DueSlack)
        {
            queue.Dequeue();
            if (entry.Cancelled || entry.Owner.destroyed) continue;
            if (entry.Repeat >= 0)
            {
                // a rate of 0 would fire forever in one frame: it fires once a frame instead
                entry.Due = entry.Repeat > 0 ? entry.Due + entry.Repeat : now + 2 * FrameClock.DueSlack;
                entry.Order = order++;
                queue.Enqueue(entry, entry.Due, entry.Order);
            }
            else entry.Owner.timers?.Remove(entry);
            try { entry.Call(); }
            catch (Exception e) { entry.Owner.Engine.ReportException(entry.Owner, entry.Method, e); }
        }
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        lock (methods)
        {
            if (!methods.TryGetValue((type, name), out var m))
            {
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                if (m is not null && m.ReturnType != typeof(void)) m = null;
                methods[(type, name)] = m;
            }
            return m;
        }
    }
}
