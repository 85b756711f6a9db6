namespace Roomrise.Engine.Timing;

/// <summary>Waits that many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : ClockWait
{
    public WaitForSecondsRealtime(float seconds) : base(seconds) { }

    private protected override double Now(FrameClock clock) => clock.UnscaledNow;
}
