namespace Roomrise.Engine.Hosting;

/// <summary>
/// Runs an engine: for a number of frames, for a number of seconds, until a condition holds, or until the
/// engine is asked to quit (or, for a window, the window is closed). Each host decides how long a frame is:
/// <see cref="HeadlessGameHost"/> exactly <see cref="FrameTiming.FixedStep"/>, a window the real time between
/// frames. The engine clamps every frame to <see cref="FrameTiming.MaxFrameSeconds"/>.
/// </summary>
public abstract class GameHost
{
    protected GameHost(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    /// <summary>True once no more frames should run: the engine was asked to quit.</summary>
    public virtual bool ShouldStop => Engine.QuitRequested;

    /// <summary>Real seconds the next frame is given.</summary>
    protected abstract double NextFrameSeconds();

    /// <summary>Runs one frame of that many real seconds (a window also draws and shows it).</summary>
    public virtual void Step(double realSeconds) => Engine.RunFrame(realSeconds);

    /// <summary>Runs one frame of the host's own length, whether or not the host should stop.</summary>
    public void RunFrame() => Step(NextFrameSeconds());

    /// <summary>Runs that many frames, fewer if the host stops first; gives back how many ran.</summary>
    public int RunFrames(int frames)
    {
        int ran = 0;
        while (ran < frames && !ShouldStop)
        {
            RunFrame();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until that many real seconds were handed to the engine, or the host stops; gives back how many ran.</summary>
    public virtual int RunSeconds(double seconds)
    {
        int ran = 0;
        double elapsed = 0;
        // frames summed in doubles fall a hair short (15 x 1/60 is 0.24999999999999997): that hair is no frame
        while (elapsed < seconds - 1e-9 && !ShouldStop)
        {
            double frame = NextFrameSeconds();
            Step(frame);
            elapsed += frame;
            ran++;
        }
        return ran;
    }

    /// <summary>
    /// Runs frames until the condition holds (tested before each frame, and once more at the end), at most
    /// <paramref name="maxFrames"/>; false if it never held. Stops early, false, if the host stops.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (ShouldStop) return false;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames until the host stops (quit asked, window closed); gives back how many ran.</summary>
    public int RunUntilQuit() => RunFrames(int.MaxValue);
}
