namespace Roomrise.Engine.Timing;

/// <summary>Waits that many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = GameEngine.Current.Clock.UnscaledNow;
            if (double.IsNaN(until)) until = now + seconds;
            return now + FrameClock.DueSlack < until;
        }
    }

    /// <summary>Counts from now: a wait kept in a field and yielded again waits its full time again.</summary>
    internal void Arm() => until = GameEngine.Current.Clock.UnscaledNow + seconds;
}
