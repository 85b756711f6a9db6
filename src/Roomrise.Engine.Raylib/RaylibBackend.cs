using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The desktop backend on raylib (through Raylib-cs): the window is <see cref="GameWindow"/>, run by
/// <see cref="WindowHost"/>, its platform <see cref="WindowPlatform"/> with <see cref="GameFont"/> measuring the texts.
/// </summary>
public sealed class RaylibBackend : IGameBackend
{
    public string? DisplayProblem() => DisplayCheck.Problem();

    public void FindFontInBackground() => GameFont.FindInBackground();

    public GlyphAtlas? LoadGlyphAtlas() => GameFont.LoadAtlas();

    public void OpenAhead(WindowOptions options) => GameWindow.OpenAhead(options);

    public void CloseAhead() => GameWindow.CloseAhead();

    public bool PreparePlatform(GameEngine engine, WindowOptions options) => GameWindow.PreparePlatform(engine, options);

    public void ShowMessage(string message) => MessageScreen.Show(message);

    public int Run(GameEngine engine, WindowOptions options, Action? start = null)
    {
        // a window destroyed from outside saves the game before the window system can end the process
        using var guard = WindowLossGuard.Install(engine);
        return WindowHost.Run(engine, options, start);
    }

    public IGameWindow? Open(GameEngine engine, WindowOptions options) =>
        GameWindow.Open(engine, options) is { } window ? new OpenWindow(window) : null;

    /// <summary>The window's start meets this assembly's code first; its first frame reads the devices, lays out with the font and draws the canvas.</summary>
    public BackendWarmUp WarmUp { get; } = new(typeof(GameWindow).Assembly, new[] { typeof(GameWindow).Namespace! },
        new[] { typeof(RaylibInput), typeof(CanvasDrawer), typeof(GameFont) });

    public string FirstFrameLogPrefix => GameWindow.FirstFrameLogPrefix;

    public IBareScene BareScene(int count) => new RaylibBareScene(count);

    public IRecordedScene RecordFrame(IGameWindow window)
    {
        var list = new DrawList();
        DrawList.Recording = list;
        try { window.Host.Step(FrameTiming.FixedStep); }
        finally { DrawList.Recording = null; }
        return list;
    }

    public void ShowBareWindow(Action shown)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.DarkBlue);
        RL.EndDrawing();
        shown();
        RL.CloseWindow();
    }

    private sealed class OpenWindow(GameWindow window) : IGameWindow
    {
        public GameHost Host => window;
        public int DrawnCount => window.DrawnCount;
        public void Dispose() => window.Dispose();
    }
}
