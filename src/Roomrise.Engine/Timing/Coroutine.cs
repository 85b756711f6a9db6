using System.Collections;

namespace Roomrise.Engine.Timing;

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
        LastStepFrame = Host.Engine.Clock.FrameCount;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Host.Engine.ReportException(Host, "routine", e);
                Finished = true;
                return false;
            }
            if (!more) { stack.Pop(); continue; }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { stack.Push(nested); continue; }
            if (yielded is ClockWait w) w.Arm(Host.Engine.Clock);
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
