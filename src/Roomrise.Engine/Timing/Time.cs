namespace Roomrise.Engine.Timing;

/// <summary>The clock as the game reads it: values of the frame being run.</summary>
public static class Time
{
    private static FrameClock C => GameEngine.Current.Clock;

    /// <summary>Scaled seconds of this frame, capped so a stall never makes anything jump.</summary>
    public static float deltaTime => C.InFixedStep ? (float)FrameTiming.FixedStep : (float)C.DeltaTime;
    /// <summary>Real seconds of this frame (capped as well), not affected by <see cref="timeScale"/>.</summary>
    public static float unscaledDeltaTime => (float)C.UnscaledDeltaTime;
    /// <summary>The physics step: 1/60 s.</summary>
    public static float fixedDeltaTime => (float)FrameTiming.FixedStep;
    /// <summary>Scaled seconds since the program started; not reset by scene loads.</summary>
    public static float time => (float)C.Now;
    public static float unscaledTime => (float)C.UnscaledNow;
    /// <summary>0 freezes physics steps, scaled timers, routines waiting on seconds, tweens and animations.</summary>
    public static float timeScale
    {
        get => (float)C.TimeScale;
        set => C.TimeScale = Math.Max(0, value);
    }
    public static int frameCount => C.FrameCount;
    /// <summary>Scaled frame time is never above this.</summary>
    public static float maximumDeltaTime => (float)FrameTiming.MaxFrameSeconds;
}
