namespace Roomrise.Engine.Timing;

/// <summary>Waits that many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    // the clock of the routine that yielded it; one asked outside a routine reads the running engine's
    private FrameClock? clock;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = (clock ?? GameEngine.Current.Clock).UnscaledNow;
            if (double.IsNaN(until)) until = now + seconds;
            return now + FrameClock.DueSlack < until;
        }
    }

    /// <summary>Counts from now: a wait kept in a field and yielded again waits its full time again.</summary>
    internal void Arm(FrameClock routineClock)
    {
        clock = routineClock;
        until = routineClock.UnscaledNow + seconds;
    }
}
