namespace Roomrise.Engine.Timing;

/// <summary>Something a routine step can wait for: the routine goes on once <see cref="KeepWaiting"/> is false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
