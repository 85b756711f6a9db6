using System.Collections;

namespace Roomrise.Engine;

/// <summary>Something a routine step can wait for: the routine goes on once <see cref="KeepWaiting"/> is false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits that many seconds of scaled time.</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = GameEngine.Current.Clock.Now;
            if (double.IsNaN(until)) until = now + seconds;
            return now + FrameClock.DueSlack < until;
        }
    }

    internal void Arm() => until = GameEngine.Current.Clock.Now + seconds;
}

/// <summary>Waits that many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private readonly double until;
    public WaitForSecondsRealtime(float seconds) => until = GameEngine.Current.Clock.UnscaledNow + seconds;
    public bool KeepWaiting => GameEngine.Current.Clock.UnscaledNow + FrameClock.DueSlack < until;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => !condition();
}

/// <summary>
/// A running stepped routine. Its first step runs when started; each later step in a later frame, when
/// what it yielded is over: null (the next frame), an <see cref="IRoutineWait"/>, another Coroutine or an
/// IEnumerator (run as a nested routine). It ends when its host is destroyed or hidden.
/// </summary>
public sealed class Coroutine : IRoutineWait
{
    internal readonly Behaviour Host;
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    internal bool Finished;
    /// <summary>The frame of its last step: a routine steps at most once a frame.</summary>
    internal int LastStepFrame = -1;
    // routines waiting for this one; they go on in the frame it ends, not a frame later
    private List<Coroutine>? waiters;

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        stack.Push(routine);
    }

    public bool KeepWaiting => !Finished;
    public bool IsRunning => !Finished;

    /// <summary>Runs steps until one has to wait. Returns false once the routine is over.</summary>
    internal bool Step(bool first)
    {
        if (Finished) return false;
        if (!first && !Ready()) return true;
        LastStepFrame = GameEngine.Current.Clock.FrameCount;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                GameEngine.Current.ReportException(Host, "routine", e);
                Finished = true;
                return false;
            }
            if (!more) { stack.Pop(); continue; }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { stack.Push(nested); continue; }
            if (yielded is WaitForSeconds w) w.Arm();
            if (yielded is Coroutine { Finished: false } other) (other.waiters ??= new List<Coroutine>()).Add(this);
            waitingOn = yielded;
            return true;
        }
        Finished = true;
        ResumeWaiters();
        return false;
    }

    private void ResumeWaiters()
    {
        if (waiters is null) return;
        var list = waiters;
        waiters = null;
        foreach (var w in list)
        {
            if (w.Finished || !ReferenceEquals(w.waitingOn, this)) continue;
            if (!w.Step(first: false)) w.Host.routines?.Remove(w);
        }
    }

    private bool Ready() => waitingOn switch
    {
        null => true,
        IRoutineWait w => !w.KeepWaiting,
        _ => true,
    };
}

/// <summary>Runs every started routine once a frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> running = new();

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
        int frame = GameEngine.Current.Clock.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // a routine that stepped this frame (started now, or resumed by one it waited for) goes on next frame
            if (c.Finished || c.LastStepFrame == frame) continue;
            if (!c.Step(first: false)) c.Host.routines?.Remove(c);
        }
        running.RemoveAll(c => c.Finished);
    }
}
