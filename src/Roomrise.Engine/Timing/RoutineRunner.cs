/*
 * Steps unfinished routines once a frame. Start runs the first step at once and lists the routine
 * only if it has to wait; Run does the later steps. Stop and StopAll only set Finished and unlink
 * from the host, so the entry stays listed until Run's closing sweep.
 */
using System.Collections;

namespace Roomrise.Engine.Timing;

/// <summary>Runs every started routine once a frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> running = new();
    private readonly FrameClock clock;

    public RoutineRunner(FrameClock clock) => this.clock = clock;

    public int Count => running.Count;

    public Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var c = new Coroutine(host, routine);
        if (host.destroyed || !host.gameObject.activeInHierarchy) { c.Finished = true; return c; }
        (host.routines ??= new List<Coroutine>()).Add(c);
        if (c.Step(first: true)) running.Add(c);
        else host.routines.Remove(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        c.Finished = true;
        c.Host.routines?.Remove(c);
    }

    public void StopAll(Behaviour host)
    {
        if (host.routines is null) return;
        foreach (var c in host.routines) c.Finished = true;
        host.routines.Clear();
    }

    public void Run()
    {
        int frame = clock.FrameCount;
        // Taken before the loop: a step may start routines, which append past n and first come up
        // next frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // a routine that stepped this frame (started now, or resumed by one it waited for) goes on next frame
            if (c.Finished || c.LastStepFrame == frame) continue;
            if (!c.Step(first: false)) c.Host.routines?.Remove(c);
        }
        // Removing only after the loop keeps its indices valid.
        running.RemoveAll(c => c.Finished);
    }
}
