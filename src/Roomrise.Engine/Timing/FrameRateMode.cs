namespace Roomrise.Engine.Timing;

/// <summary>
/// How the window paces its frames. The game's speed is the same in every mode: the physics step stays
/// <see cref="FrameTiming.FixedStep"/> and a frame advances the game by the real time it took.
/// </summary>
public enum FrameRateMode
{
    /// <summary>The display's own rate, with vertical sync (the default).</summary>
    Display,
    /// <summary>At most 60 frames a second, without sync.</summary>
    Capped60,
    /// <summary>At most 120 frames a second, without sync.</summary>
    Capped120,
    /// <summary>As fast as the machine draws, without sync.</summary>
    Unlimited,
}
