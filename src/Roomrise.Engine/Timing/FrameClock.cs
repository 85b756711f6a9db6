namespace Roomrise.Engine.Timing;

internal sealed class FrameClock
{
    /// <summary>
    /// How close to due counts as due. Delays come in as floats (0.8f is 0.80000001), the clock sums exact
    /// frames in doubles: without this slack a 0.8 s timer would fire a frame late.
    /// </summary>
    public const double DueSlack = 1e-5;
    private const int MaxStepsPerFrame = 8;

    public double DeltaTime, UnscaledDeltaTime, Now, UnscaledNow, TimeScale = 1, Accumulator;
    public int FrameCount;
    public bool InFixedStep;

    /// <summary>Starts a frame of that many real seconds (already clamped by the engine); returns how many physics steps it runs.</summary>
    public int BeginFrame(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Now += DeltaTime;
        UnscaledNow += UnscaledDeltaTime;
        Accumulator += DeltaTime;
        int steps = 0;
        // the small tolerance keeps frames of exactly 1/60 s at exactly one step each
        while (Accumulator >= FrameTiming.FixedStep - 1e-9 && steps < MaxStepsPerFrame)
        {
            Accumulator -= FrameTiming.FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame) Accumulator = Math.Min(Accumulator, FrameTiming.FixedStep);
        if (Accumulator < 0) Accumulator = 0;
        return steps;
    }
}
