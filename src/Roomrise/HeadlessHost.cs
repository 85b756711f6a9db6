
namespace Roomrise;

/// <summary>Runs the whole frame loop without window or sound, in frames of exactly 1/60 s.</summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Runs until quit is asked (script, Ctrl+C) or, when <paramref name="frames"/> is above 0, that many frames.</summary>
    public static void Run(GameEngine engine, int frames)
    {
        while (!engine.QuitRequested && (frames <= 0 || engine.FrameCount < frames))
            engine.RunFrame(FrameSeconds);
    }
}
