namespace Roomrise.Engine.Timing;

/// <summary>Waits that many seconds of scaled time.</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    // the clock of the routine that yielded it; one asked outside a routine reads the running engine's
    private FrameClock? clock;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = (clock ?? GameEngine.Current.Clock).Now;
            if (double.IsNaN(until)) until = now + seconds;
            return now + FrameClock.DueSlack < until;
        }
    }

    internal void Arm(FrameClock routineClock)
    {
        clock = routineClock;
        until = routineClock.Now + seconds;
    }
}
