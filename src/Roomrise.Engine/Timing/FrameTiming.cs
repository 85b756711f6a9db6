namespace Roomrise.Engine.Timing;

/// <summary>The engine's two frame-time numbers, each written once, and the tick real time is counted in.</summary>
public static class FrameTiming
{
    /// <summary>The physics step, and the length of every headless frame: 1/60 s.</summary>
    public const double FixedStep = 1.0 / 60.0;

    /// <summary>
    /// The longest real frame the engine takes: after a stall (a window dragged or minimised, a debugger
    /// break) the game moves on by this much at most, so nothing jumps.
    /// </summary>
    public const double MaxFrameSeconds = 0.1;

    /// <summary>
    /// Real time reaches the engine in whole ticks of 1/60000 s (a thousandth of a physics step): a frame's time is
    /// then a small whole number that a replay keeps exactly, and a frame of 1/60 s is still exactly one step.
    /// </summary>
    public const int TicksPerSecond = 60_000;

    /// <summary>The longest frame in ticks (<see cref="MaxFrameSeconds"/>).</summary>
    public const int MaxFrameTicks = 6_000;

    /// <summary>A frame's real seconds as the engine counts them: never below 0, never above <see cref="MaxFrameSeconds"/>, in whole ticks.</summary>
    public static double ClampFrame(double realSeconds) => FromTicks(FrameTicks(realSeconds));

    /// <summary>A frame's real seconds in whole ticks, 0 to <see cref="MaxFrameTicks"/> (NaN counts as 0).</summary>
    public static int FrameTicks(double realSeconds)
    {
        if (!(realSeconds > 0)) return 0;
        if (realSeconds >= MaxFrameSeconds) return MaxFrameTicks;
        return (int)Math.Round(realSeconds * TicksPerSecond, MidpointRounding.AwayFromZero);
    }

    /// <summary>Seconds of that many ticks; a correctly rounded division, so 1000 ticks are exactly <see cref="FixedStep"/>.</summary>
    public static double FromTicks(int ticks) => ticks / (double)TicksPerSecond;
}
