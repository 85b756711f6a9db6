namespace Roomrise.Engine;

/// <summary>The clock as the game reads it: values of the frame being run.</summary>
public static class Time
{
    private static FrameClock C => GameEngine.Current.Clock;

    /// <summary>Scaled seconds of this frame, capped so a stall never makes anything jump.</summary>
    public static float deltaTime => C.InFixedStep ? (float)FrameClock.FixedStep : (float)C.DeltaTime;
    /// <summary>Real seconds of this frame (capped as well), not affected by <see cref="timeScale"/>.</summary>
    public static float unscaledDeltaTime => (float)C.UnscaledDeltaTime;
    /// <summary>The physics step: 1/60 s.</summary>
    public static float fixedDeltaTime => (float)FrameClock.FixedStep;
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
    public static float maximumDeltaTime => (float)FrameClock.MaxDelta;
}

internal sealed class FrameClock
{
    public const double FixedStep = 1.0 / 60.0;
    public const double MaxDelta = 1.0 / 3.0;
    /// <summary>
    /// How close to due counts as due. Delays come in as floats (0.8f is 0.80000001), the clock sums exact
    /// frames in doubles: without this slack a 0.8 s timer would fire a frame late.
    /// </summary>
    public const double DueSlack = 1e-5;
    private const int MaxStepsPerFrame = 8;

    public double DeltaTime, UnscaledDeltaTime, Now, UnscaledNow, TimeScale = 1, Accumulator;
    public int FrameCount;
    public bool InFixedStep;

    /// <summary>Starts a frame of that many real seconds; returns how many physics steps it runs.</summary>
    public int BeginFrame(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Clamp(realSeconds, 0, MaxDelta);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Now += DeltaTime;
        UnscaledNow += UnscaledDeltaTime;
        Accumulator += DeltaTime;
        int steps = 0;
        // the small tolerance keeps frames of exactly 1/60 s at exactly one step each
        while (Accumulator >= FixedStep - 1e-9 && steps < MaxStepsPerFrame)
        {
            Accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame) Accumulator = Math.Min(Accumulator, FixedStep);
        if (Accumulator < 0) Accumulator = 0;
        return steps;
    }
}
