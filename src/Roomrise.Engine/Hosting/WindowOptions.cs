namespace Roomrise.Engine.Hosting;

/// <summary>What the program asks of the window, whichever backend opens it (<see cref="IGameBackend"/>).</summary>
public sealed class WindowOptions
{
    /// <summary>
    /// The window's size in window coordinates; 0 (the default) for the player's window: sized to fit the monitor
    /// (see <see cref="WindowFit"/>), or where the player left it last time, which the engine's settings keep.
    /// </summary>
    public int Width;
    public int Height;
    /// <summary>Whether this is the player's window (no size given): fitted to the monitor, its place remembered.</summary>
    public bool PlayersSize => Width <= 0 || Height <= 0;
    public string Title = "Roomrise";
    /// <summary>Frame number and PNG path of screenshots to take.</summary>
    public List<(int frame, string path)> Screenshots = new();
    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames;
    /// <summary>Wait for the display's refresh (60 frames a second); benchmarks turn it off.</summary>
    public bool VSync = true;
    /// <summary>
    /// Advance the game by exactly 1/60 s a frame, as the headless host does, instead of by the time that
    /// passed: a recording of the player's input then replays headless frame for frame.
    /// </summary>
    public bool FixedFrames;
    /// <summary>Paints the window's icon (RGBA, rows from the top), or none; asked once the first frame is on screen.</summary>
    public Func<Texture2D>? Icon;
    /// <summary>Open the sound device (silent without one).</summary>
    public bool Sound = true;
}
