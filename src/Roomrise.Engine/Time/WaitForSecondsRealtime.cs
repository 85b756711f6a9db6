namespace Roomrise.Engine;

/// <summary>Waits that many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private readonly double until;
    public WaitForSecondsRealtime(float seconds) => until = GameEngine.Current.Clock.UnscaledNow + seconds;
    public bool KeepWaiting => GameEngine.Current.Clock.UnscaledNow + FrameClock.DueSlack < until;
}
