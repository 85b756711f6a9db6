/*
 * Schedule queues work under the gate and pulses it; Run, on the worker, takes the earliest item
 * once due and executes it. The first Schedule starts that thread. Dispose ends it, leaving queued
 * work unrun.
 */
using System.Diagnostics;

namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// The ad network's clock in a window: real time, with one background thread that sleeps until the next
/// piece of work is due. One thread keeps the events of the network in order (opening before closed).
/// </summary>
public sealed class RealtimeAdClock : IAdClock, IDisposable
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly TimeQueue<AdClockItem> queue = new();
    private readonly object gate = new();
    private long order;
    private Thread? worker;
    private bool stopped;

    public double Now => watch.Elapsed.TotalSeconds;

    public IDisposable Schedule(double delaySeconds, Action work)
    {
        // A negative delay counts as zero; items with equal due times are told apart by the order
        // number taken under the gate.
        double due = Now + Math.Max(0, delaySeconds);
        AdClockItem item;
        lock (gate)
        {
            item = new AdClockItem(due, order++, work);
            queue.Enqueue(item, item.Due, item.Order);
            if (worker is null && !stopped)
            {
                worker = new Thread(Run) { IsBackground = true, Name = "ad network" };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
        return item;
    }

    private void Run()
    {
        while (true)
        {
            AdClockItem? next = null;
            lock (gate)
            {
                while (!stopped)
                {
                    if (queue.TryPeek(out _, out double due))
                    {
                        double wait = due - Now;
                        if (wait <= 0) { next = queue.Dequeue(); break; }
                        // Waiting releases the gate, so a pulse for an earlier item rechecks the
                        // head; 2.5 seconds left means sleeps of about 1, 1 and 0.5.
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(wait, 1)));
                    }
                    else Monitor.Wait(gate);
                }
                if (stopped || next is null) return;
            }
            // A cancelled item stays queued until due and is dropped here.
            if (next.Cancelled) continue;
            // Runs outside the gate, so other threads can schedule meanwhile; an exception is
            // logged and the loop continues.
            try { next.Work(); }
            catch (Exception e) { Log.Error($"ad network work failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            // Work already running finishes; Dispose does not wait for it.
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }
}
