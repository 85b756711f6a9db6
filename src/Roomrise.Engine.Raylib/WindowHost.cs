namespace Roomrise.Engine.Raylib;

/// <summary>Opens a desktop window for an engine and runs it (see <see cref="GameWindow"/>) until it is closed, asked to quit, or has run its frames.</summary>
public static class WindowHost
{
    public const int MinWindowWidth = 180, MinWindowHeight = 320;

    /// <summary>The GPU textures of the running window (the canvas draws through it too); null without a window.</summary>
    public static TextureCache? Textures { get; private set; }

    /// <summary>0 when the window ran (<see cref="WindowOptions.Frames"/> above 0: that many frames at most), 1 when it could not be opened.</summary>
    /// <param name="start">Runs once the window (and so the engine's platform) is there, before the first frame: the program loads its first scene here.</param>
    public static int Run(GameEngine engine, WindowOptions options, Action? start = null)
    {
        using var window = GameWindow.Open(engine, options);
        if (window is null) return 1;
        start?.Invoke();
        Textures = window.Textures;
        try
        {
            if (options.Frames > 0) window.RunFrames(options.Frames);
            else window.RunUntilQuit();
        }
        finally { Textures = null; }
        return 0;
    }
}
