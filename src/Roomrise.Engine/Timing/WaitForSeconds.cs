namespace Roomrise.Engine.Timing;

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
