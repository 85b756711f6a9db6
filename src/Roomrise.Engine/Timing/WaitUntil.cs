/*
 * Runs the condition afresh whenever KeepWaiting is read; no earlier answer is remembered.
 */
namespace Roomrise.Engine.Timing;

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => !condition();
}
