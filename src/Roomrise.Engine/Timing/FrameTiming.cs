namespace Roomrise.Engine.Timing;

/// <summary>The engine's two frame-time numbers, each written once.</summary>
public static class FrameTiming
{
    /// <summary>The physics step, and the length of every headless frame: 1/60 s.</summary>
    public const double FixedStep = 1.0 / 60.0;

    /// <summary>
    /// The longest real frame the engine takes: after a stall (a window dragged or minimised, a debugger
    /// break) the game moves on by this much at most, so nothing jumps.
    /// </summary>
    public const double MaxFrameSeconds = 0.1;

    /// <summary>A frame's real seconds as the engine counts them: never below 0, never above <see cref="MaxFrameSeconds"/>.</summary>
    public static double ClampFrame(double realSeconds) => Math.Clamp(realSeconds, 0, MaxFrameSeconds);
}
