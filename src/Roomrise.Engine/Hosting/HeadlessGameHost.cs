namespace Roomrise.Engine.Hosting;

/// <summary>Runs an engine with no window and no sound, in frames of exactly <see cref="FrameTiming.FixedStep"/>: one physics step each.</summary>
public sealed class HeadlessGameHost : GameHost
{
    public const double FrameSeconds = FrameTiming.FixedStep;

    public HeadlessGameHost(GameEngine engine) : base(engine) { }

    protected override double NextFrameSeconds() => FrameSeconds;

    /// <summary>How many headless frames cover that many seconds (a part of a frame counts as one).</summary>
    public static int FramesIn(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);

    /// <summary>Runs the frames that cover that many seconds (<see cref="FramesIn"/>), fewer if the host stops.</summary>
    public override int RunSeconds(double seconds) => RunFrames(FramesIn(seconds));
}
