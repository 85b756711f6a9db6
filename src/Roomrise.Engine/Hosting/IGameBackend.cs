namespace Roomrise.Engine.Hosting;

/// <summary>
/// A desktop backend: the window system and graphics library the game's window runs on. It opens the window
/// (ahead of the engine, since the window system's start is the longest wait of a launch), runs the engine's
/// frames in it, and hands the engine its platform (<see cref="IPlatform"/>: the devices' input, the sound
/// and the font's <see cref="ITextMeasurer"/>) before the first scene is built. The program picks one backend,
/// in one place; nothing else of the program or the benchmarks names the library behind it.
/// </summary>
public interface IGameBackend
{
    /// <summary>Null when a window can be opened here; otherwise why not (no display reachable, say).</summary>
    string? DisplayProblem();

    /// <summary>
    /// Starts finding and preparing the window's font on a worker of its own (asking the system's font matcher
    /// and rasterising can take longer than the window takes to open); the window's platform takes it when ready.
    /// </summary>
    void FindFontInBackground();

    /// <summary>
    /// The window's font as pixels in memory (<see cref="GlyphAtlas"/>), made on this thread with no window and no
    /// graphics context, for drawing texts off screen (the exported animation); null when this machine gives the
    /// window no font of its own (it would draw with the library's built-in one).
    /// </summary>
    GlyphAtlas? LoadGlyphAtlas();

    /// <summary>
    /// Opens the native window now, on this thread (the one that will draw), before there is an engine; the next
    /// <see cref="Run"/> or <see cref="Open"/> takes it. Only the options' size, title and frame sync count here.
    /// </summary>
    void OpenAhead(WindowOptions options);

    /// <summary>Closes a window opened ahead that no engine took (the start failed after all); nothing when there is none.</summary>
    void CloseAhead();

    /// <summary>
    /// Gives the engine the window's platform before the window is open, from any thread (its font measures texts
    /// already), so the program can build its first scene while the window opens; the next <see cref="Run"/> for this
    /// engine takes it. False when the platform needs the window first (the window then makes it as it opens).
    /// </summary>
    bool PreparePlatform(GameEngine engine, WindowOptions options);

    /// <summary>
    /// Shows a short screen with that message (lines apart by "\n") in the window opened ahead, for a few seconds or
    /// until the player presses a key, clicks or closes the window; nothing when no window was opened ahead. For a
    /// start that cannot go on, said to a player who may see no terminal.
    /// </summary>
    void ShowMessage(string message);

    /// <summary>
    /// Opens the window (or takes the one opened ahead) and runs the engine in it until it is closed, the engine
    /// asks to quit, or it has run <see cref="WindowOptions.Frames"/> frames. 0 when it ran, 1 when it could not open
    /// (the developer log and standard error say why).
    /// </summary>
    /// <param name="start">Runs once the engine has the window's platform (so texts measure with the window's font), before the first frame: the program builds its first scene here.</param>
    int Run(GameEngine engine, WindowOptions options, Action? start = null);

    /// <summary>Opens a window over the engine to be stepped frame by frame (the benchmarks time it); null when it cannot open.</summary>
    IGameWindow? Open(GameEngine engine, WindowOptions options);

    /// <summary>The backend's own code that the window's first frame runs, for compiling it ahead on workers.</summary>
    BackendWarmUp WarmUp { get; }

    /// <summary>The developer log's line when the window's first frame is on screen: this, then the milliseconds since launch.</summary>
    string FirstFrameLogPrefix { get; }

    /// <summary>
    /// The graphics library's floor, for the window benchmark: a scene of the library's own calls drawing
    /// <paramref name="count"/> rectangles and as many turned, tinted sprites, and two texts, into the window
    /// <see cref="Open"/> opened (which must still be open).
    /// </summary>
    IBareScene BareScene(int count);

    /// <summary>
    /// Steps the window <see cref="Open"/> opened by one frame of <see cref="FrameTiming.FixedStep"/>, recording the
    /// graphics calls its drawers make, and gives that frame back as a scene of the library's own calls (the window
    /// benchmark's floor, which draws exactly what the game drew); it must be replayed while the window is open.
    /// </summary>
    IRecordedScene RecordFrame(IGameWindow window);

    /// <summary>
    /// The reference of the start-up benchmark, in a process of its own with no engine: opens a bare window,
    /// clears it and shows one frame, calls <paramref name="shown"/> once that frame is on screen, then closes it.
    /// </summary>
    void ShowBareWindow(Action shown);
}
