using System.Diagnostics;

namespace Roomrise.Engine.Raylib;

/// <summary>Runs an engine in a desktop window until it is closed, asked to quit, or has run its frames.</summary>
public static class WindowHost
{
    /// <summary>Longest frame time handed to the engine: after a stall (window dragged, minimised) nothing jumps.</summary>
    public const double MaxFrameSeconds = 0.1;
    public const int MinWindowWidth = 180, MinWindowHeight = 320;

    /// <summary>The GPU textures of the running window (the canvas draws through it too); null without a window.</summary>
    public static TextureCache? Textures { get; private set; }

    /// <param name="start">Runs once the window (and so the engine's platform) is there, before the first frame: the program loads its first scene here.</param>
    public static int Run(GameEngine engine, WindowOptions options, Action? start = null)
    {
        using var window = GameWindow.Open(engine, options);
        if (window is null) return 1;
        start?.Invoke();
        Textures = window.Textures;
        try
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frames = 0;
            while (!window.ShouldClose)
            {
                double now = clock.Elapsed.TotalSeconds;
                window.Step(options.FixedFrames ? 1.0 / 60.0 : now - last);
                last = now;
                if (options.Frames > 0 && ++frames >= options.Frames) break;
            }
        }
        finally { Textures = null; }
        return 0;
    }
}
