namespace Roomrise.Engine.Timing;

/// <summary>Waits that many seconds of scaled time.</summary>
public sealed class WaitForSeconds : ClockWait
{
    public WaitForSeconds(float seconds) : base(seconds) { }

    private protected override double Now(FrameClock clock) => clock.Now;
}
