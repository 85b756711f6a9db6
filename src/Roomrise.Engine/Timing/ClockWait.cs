namespace Roomrise.Engine.Timing;

/// <summary>A wait of so many seconds on one of the frame clock's two times (scaled or real).</summary>
public abstract class ClockWait : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    // the clock of the routine that yielded it; one asked outside a routine reads the running engine's
    private FrameClock? clock;

    private protected ClockWait(float seconds) => this.seconds = seconds;

    /// <summary>The time this wait counts in.</summary>
    private protected abstract double Now(FrameClock clock);

    public bool KeepWaiting
    {
        get
        {
            var now = Now(clock ?? GameEngine.Current.Clock);
            if (double.IsNaN(until)) until = now + seconds;
            return now + FrameClock.DueSlack < until;
        }
    }

    /// <summary>Counts from now: a wait kept in a field and yielded again waits its full time again.</summary>
    internal void Arm(FrameClock routineClock)
    {
        clock = routineClock;
        until = Now(routineClock) + seconds;
    }
}
