/*
 * One queued timer call; cancelling only flags it, and the scheduler discards it once due.
 */
namespace Roomrise.Engine.Timing;

internal sealed class TimerEntry
{
    public required Behaviour Owner;
    public required string Method;
    public required Action Call;
    public double Due;
    public float Repeat; // < 0: one-shot
    public long Order;
    public bool Cancelled;
}
