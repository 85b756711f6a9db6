namespace Roomrise.Engine.Timing;

/// <summary>
/// The engine's clock between two frames, exactly: a replay starts its engine's clock where the recorded run's
/// engine stood, so every time the run read (timers due, the walls' growth with the game's clock) is the same double.
/// </summary>
public readonly record struct EngineClockState(int FrameCount, double Now, double UnscaledNow, double Accumulator, double TimeScale);
