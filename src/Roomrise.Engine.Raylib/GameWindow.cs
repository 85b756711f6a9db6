using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// An open desktop window bound to an engine. <see cref="Step"/> runs one frame: the pointer mapping, pause on
/// focus loss, the engine's frame, then the world through the main camera and the canvas drawn straight into the
/// view's letterboxed place in the window, scaled to the size it has there (sharp at any size and on high-DPI
/// screens, while the game still reasons in game-view pixels) and clipped to it, and the bars around it a darker
/// shade of the camera's background colour. A frame to be saved (<see cref="WindowOptions.Screenshots"/>) is drawn
/// once more, into an offscreen target of the view's size, which is what the PNG holds. It is the window's <see cref="GameHost"/>: frames as
/// long as the real time between them (or exactly 1/60 s with <see cref="WindowOptions.FixedFrames"/>), until
/// the window is closed or the engine asked to quit. <see cref="WindowHost.Run"/> opens and runs one; benchmarks time it.
/// Opened with no size given, it is the player's window: fitted to its monitor's work area (<see cref="WindowFit"/>),
/// back where the player left it when that still lies on a connected monitor, and its place kept in the engine's
/// settings (<see cref="WindowPlaceKeys"/>) once it holds still somewhere new.
/// </summary>
public sealed class GameWindow : GameHost, IDisposable
{
    private readonly GameEngine engine;
    private readonly WindowOptions options;
    private RenderTexture2D target;
    private int targetW, targetH;
    private readonly TextureCache cache = new();
    private readonly WorldDrawer drawer;
    private readonly CanvasDrawer canvasDrawer;
    private readonly RenderWalk walk = new();
    private readonly WindowPlatform platform;
    private readonly IPlatform platformBefore;
    private readonly (int frame, string path)[] shots;
    private readonly HashSet<string> saved = new();
    private readonly int viewW, viewH;
    private bool focused = true;
    /// <summary>The reason the window gives when it pauses the engine.</summary>
    public const string FocusPause = GameEngine.WindowFocusPause;
    private bool disposed;
    private IdleWaiter? idle;
    private readonly System.Diagnostics.Stopwatch frameClock = new();
    private double stillSeconds;
    private bool firstFrameShown;
    private bool seesWorld;
    private readonly X11Desktop? desktop;
    private bool placeRestored;
    private ScreenRect? seenRect, keptRect;
    private double seenFor, sinceLooked;
    /// <summary>How often the window's place is looked at while it is not known to hold still.</summary>
    public const double PlaceLookSeconds = 0.1;
    /// <summary>The developer log's line when the first frame is on screen: this, then the milliseconds since launch.</summary>
    public const string FirstFrameLogPrefix = "first frame shown ";

    public TextureCache Textures => cache;
    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnCount => walk.Count;
    public bool ShouldClose => RL.WindowShouldClose() || engine.QuitRequested;
    public override bool ShouldStop => ShouldClose;
    private Stopwatch? clock;
    private double lastFrameAt;

    private GameWindow(GameEngine engine, WindowOptions options, X11Desktop? desktop) : base(engine)
    {
        this.engine = engine;
        this.options = options;
        this.desktop = desktop;
        viewW = engine.ViewWidth;
        viewH = engine.ViewHeight;
        drawer = new WorldDrawer(cache);
        // the window's devices, sound and font go to the engine before its first frame (a script or the
        // autoplayer, when the program set one, still drives the game instead of the devices); made ahead, the engine
        // has them already, and only the font's atlas waits for the window
        if (TakeAhead(engine) is { } made)
        {
            (platform, platformBefore) = made;
            platform.WindowOpened();
        }
        else
        {
            platform = new WindowPlatform(engine.DevLog, options.Sound);
            platformBefore = engine.Platform;
            engine.UsePlatform(platform);
        }
        canvasDrawer = new CanvasDrawer(cache, platform.Font);
        shots = options.Screenshots.ToArray();
        // a saved frame shows the same text in every run
        if (shots.Length > 0) platform.Font.SizesAtOnce = true;
    }

    /// <summary>The platform the window gave the engine.</summary>
    public WindowPlatform Platform => platform;

    /// <summary>Opens the window; null (and the developer log says why) when there is no display to open it on.</summary>
    public static GameWindow? Open(GameEngine engine, WindowOptions options)
    {
        engine.MakeCurrent();
        var opened = ahead ?? OpenNative(options, GameFont.FindInBackground);
        ahead = null;
        // the stages at the times they were reached (ahead of the engine, the window may have opened on its own)
        engine.DevLog.Stage("font search started", opened.SearchAt);
        if (opened.Problem is { } problem)
        {
            engine.DevLog.Error($"the window could not be opened: {problem}");
            Console.Error.WriteLine($"roomrise: the window could not be opened: {problem} (use --headless, or run under xvfb-run)");
            return null;
        }
        engine.DevLog.Stage("display reached", opened.DisplayAt);
        if (!opened.Ready)
        {
            engine.DevLog.Error("the window could not be opened");
            return null;
        }
        engine.DevLog.Stage("window open", opened.OpenAt);
        var window = new GameWindow(engine, options, opened.Desktop);
        engine.DevLog.Stage("font and sound ready");
        return window;
    }

    /// <summary>How opening the native window went, and when its stages were reached (<see cref="DeveloperLog.Timestamp"/>s, told as milliseconds since launch).</summary>
    private sealed record NativeOpen(string? Problem, bool Ready, long SearchAt, long DisplayAt, long OpenAt, X11Desktop? Desktop = null);

    private static NativeOpen? ahead;

    /// <summary>
    /// Opens the native window now, on this thread (the one that will draw), before there is an engine: the window
    /// system's start is the longest wait of a launch, and the program prepares the engine on a worker meanwhile.
    /// The next <see cref="Open"/> takes this window (or reports why there is none). Only the options' size,
    /// title and frame sync count here. The caller starts the font's search (<see cref="GameFont.FindInBackground"/>)
    /// on a worker: even its setting up is kept off this thread.
    /// </summary>
    public static void OpenAhead(WindowOptions options)
    {
        if (ahead is not null) throw new InvalidOperationException("a window was already opened ahead");
        // whoever opens ahead starts the font's search on a worker of its own
        ahead = OpenNative(options, () => { });
    }

    /// <summary>Closes a window opened ahead that no engine took (the start failed after all), and the platform made for it.</summary>
    public static void CloseAhead()
    {
        if (Interlocked.Exchange(ref platformAhead, null) is { } unused)
        {
            unused.Engine.UsePlatform(unused.Before);
            unused.Platform.Dispose();
        }
        if (ahead is { Ready: true }) RL.CloseWindow();
        ahead?.Desktop?.Dispose();
        ahead = null;
    }

    /// <summary>A platform made ahead for an engine, and the one the engine had before.</summary>
    private sealed record PlatformAhead(GameEngine Engine, WindowPlatform Platform, IPlatform Before);

    private static PlatformAhead? platformAhead;

    /// <summary>
    /// Gives the engine the window's platform before the window is open, on any thread: its font measures with the
    /// glyphs rasterised on a worker, so the first scene can be built while the window opens; the window that opens
    /// for this engine takes it. False when the font needs the window to load (the window makes the platform then).
    /// </summary>
    public static bool PreparePlatform(GameEngine engine, WindowOptions options)
    {
        if (WindowPlatform.Ahead(engine.DevLog, options.Sound) is not { } platform) return false;
        var before = engine.Platform;
        engine.UsePlatform(platform);
        if (Interlocked.Exchange(ref platformAhead, new PlatformAhead(engine, platform, before)) is { } replaced) replaced.Platform.Dispose();
        return true;
    }

    private static (WindowPlatform platform, IPlatform before)? TakeAhead(GameEngine engine)
    {
        if (Interlocked.Exchange(ref platformAhead, null) is not { } made) return null;
        if (ReferenceEquals(made.Engine, engine)) return (made.Platform, made.Before);
        made.Platform.Dispose();
        return null;
    }

    /// <summary>The player's window opens at this size where the monitors cannot be asked before it opens (then it is fitted once open).</summary>
    private const int UnfittedWidth = WindowFit.SmallestWidth, UnfittedHeight = WindowFit.SmallestHeight;

    private static NativeOpen OpenNative(WindowOptions options, Action findFont)
    {
        findFont();
        long searchAt = DeveloperLog.Timestamp();
        using var probe = DisplayCheck.Open(out var problem);
        if (problem is not null) return new NativeOpen(problem, false, searchAt, 0, 0);
        long displayAt = DeveloperLog.Timestamp();
        // the player's window is sized to its monitor before it opens, where the X server can be asked: the window
        // library would otherwise scale its drawing to a size the window never gets
        var desktop = X11Desktop.Open();
        int width = options.Width, height = options.Height;
        WindowPlace? fitted = null;
        if (options.PlayersSize)
        {
            if (desktop is not null)
            {
                var monitors = desktop.Monitors(out int primary);
                fitted = WindowFit.Fitted(monitors, primary);
                (width, height) = (fitted.Value.Width, fitted.Value.Height);
            }
            else (width, height) = (UnfittedWidth, UnfittedHeight);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // a window coordinate is a framebuffer pixel on X11 and Windows: asking for high DPI there only makes the
        // library scale its drawing by a factor taken once, at the start; a Retina screen draws at its own pixels with it
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady())
        {
            desktop?.Dispose();
            return new NativeOpen(null, false, searchAt, displayAt, 0);
        }
        RL.SetWindowMinSize(WindowHost.MinWindowWidth, WindowHost.MinWindowHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        RL.SetTargetFPS(options.VSync ? 60 : 0);
        if (options.PlayersSize && fitted is null)
        {
            // no monitor could be asked before: fitted now, on the monitor the window opened on
            var monitors = RaylibMonitors();
            var place = WindowFit.Fitted(monitors, Math.Clamp(RL.GetCurrentMonitor(), 0, monitors.Count - 1));
            RL.SetWindowSize(place.Width, place.Height);
            RL.SetWindowPosition(place.X, place.Y);
        }
        desktop?.FindOwnWindow();
        return new NativeOpen(null, true, searchAt, displayAt, DeveloperLog.Timestamp(), desktop);
    }

    /// <summary>The monitors as the window library lists them (no work areas known: each monitor's whole rectangle).</summary>
    private static List<ScreenArea> RaylibMonitors()
    {
        var list = new List<ScreenArea>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            var r = new ScreenRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            if (r.Width > 0 && r.Height > 0) list.Add(new ScreenArea(r, r));
        }
        if (list.Count == 0) list.Add(new ScreenArea(new ScreenRect(0, 0, 1280, 720), new ScreenRect(0, 0, 1280, 720)));
        return list;
    }

    /// <summary>The real time since the last frame (0 for the first), or exactly 1/60 s with fixed frames.</summary>
    protected override double NextFrameSeconds()
    {
        if (options.FixedFrames) return FrameTiming.FixedStep;
        clock ??= Stopwatch.StartNew();
        double now = clock.Elapsed.TotalSeconds, seconds = now - lastFrameAt;
        lastFrameAt = now;
        return seconds;
    }

    /// <summary>Gives the window its icon (the window system copies the pixels).</summary>
    private static unsafe void SetIcon(Roomrise.Engine.Drawing.Texture2D icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = icon.width, Height = icon.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(image);
        }
    }

    /// <summary>Runs one frame of that many real seconds (the engine clamps it after a stall) and shows it.</summary>
    public override void Step(double realSeconds)
    {
        frameClock.Restart();
        // what the window system sent since the last frame (during an idle wait, say) is read as the frame starts:
        // a press then comes with the pointer where it was pressed, and the window's size is the one it has now
        platform.Input.PollWindowEvents();
        if (!placeRestored) RestorePlace();
        var (fbW, fbH) = FramebufferSize();
        var mapping = ViewMapping.ForFramebuffer(viewW, viewH, fbW, fbH, RL.GetRenderWidth(), RL.GetScreenWidth(), RL.GetRenderHeight(), RL.GetScreenHeight());
        platform.Input.Mapping = mapping;

        bool nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            // like a phone game sent to the background: nothing advances and the music stops while away
            engine.SetPaused(FocusPause, !focused);
            // a pause screen may still hold the game when the focus comes back
            engine.DevLog.Info(focused ? "window focused: its pause ends" : "window lost focus: game paused");
        }

        PaceFrames();
        engine.RunFrame(realSeconds);
        HandleWindowKeys(engine.CurrentInput);
        if (!firstFrameShown) engine.DevLog.Stage("first frame run");

        var background = CollectView();
        if (ShotThisFrame())
        {
            // a screenshot is the view alone, at the size it has in the window: drawn once more, into a target
            EnsureTarget(mapping);
            RL.BeginTextureMode(target);
            DrawView(ViewPlacement.Target(viewW, viewH, targetW, targetH), background, opaque: false);
            RL.EndTextureMode();
            foreach (var (frame, path) in shots)
                if (frame == engine.FrameCount) SaveView(path);
        }

        RL.BeginDrawing();
        DrawInFramebufferPixels(fbW, fbH);
        var placement = ViewPlacement.Window(mapping, fbH);
        DrawView(placement, background, opaque: true);
        DrawBars(placement, BarColour(background), fbW, fbH);
        RL.EndDrawing(); // shows the frame, then reads the window system's events
        platform.Input.EventsRead();
        RememberPlace(realSeconds);
        if (!firstFrameShown) engine.DevLog.Stage("first frame drawn");

        if (engine.FrameCount % 60 == 0) cache.Sweep();
        if (!firstFrameShown)
        {
            firstFrameShown = true;
            engine.DevLog.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{FirstFrameLogPrefix}{DeveloperLog.SinceLaunch():0.0} ms after launch"));
            // what the first frame does not need comes after it
            if (options.Icon?.Invoke() is { } icon) SetIcon(icon);
            platform.Font.Refine();
        }
        RestWhileIdle(realSeconds);
    }

    /// <summary>
    /// The window's drawing area in framebuffer pixels as it is now: on X11 asked of the server, since a window
    /// manager may have resized the window after the window library last looked (a frame drawn for the old size
    /// would show a corner of the view, enlarged); elsewhere as the library knows it.
    /// </summary>
    private (int width, int height) FramebufferSize()
    {
        if (desktop is not null && desktop.TryGetSize(out int w, out int h)) return (w, h);
        return (Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight()));
    }

    /// <summary>
    /// Draws this frame to the whole framebuffer of that size in its own pixels (origin top-left). The library's
    /// own projection may be for an older size, and under a high-DPI flag it scales by a factor taken at the start
    /// that later sizes do not change: the view would come out squashed.
    /// </summary>
    private static void DrawInFramebufferPixels(int width, int height)
    {
        DrawList.Recording?.Framebuffer(width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>How long the window must keep a place before it is remembered: a drag or a switch to full screen passes through many.</summary>
    public const double PlaceSettleSeconds = 0.5;

    /// <summary>The monitors, and the one a new window goes to.</summary>
    private List<ScreenArea> Monitors(out int primary)
    {
        if (desktop is not null) return desktop.Monitors(out primary);
        var list = RaylibMonitors();
        primary = Math.Clamp(RL.GetCurrentMonitor(), 0, list.Count - 1);
        return list;
    }

    /// <summary>Before the first frame (the settings are there by then): the player's window goes back where it was left, if that is still on a monitor.</summary>
    private void RestorePlace()
    {
        placeRestored = true;
        if (!options.PlayersSize || WindowPlaceKeys.Read(engine.Settings) is not { } remembered) return;
        var monitors = Monitors(out int primary);
        var place = WindowFit.Choose(remembered, monitors, primary, WindowHost.MinWindowWidth, WindowHost.MinWindowHeight);
        if (place != remembered)
        {
            engine.DevLog.Info($"the window's remembered place ({remembered.Width} x {remembered.Height} at {remembered.X}, {remembered.Y} on monitor {remembered.Monitor}) fits no connected monitor: it opens fitted");
            return; // it opened there already
        }
        engine.DevLog.Info($"the window goes back to {place.Width} x {place.Height} at {place.X}, {place.Y} on monitor {place.Monitor}");
        RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>
    /// Keeps the player's window's place in the settings once it has held still there a moment, in the window as
    /// such (not full screen, minimised or maximised). The first place it settles in is its starting place, which
    /// needs no keeping.
    /// </summary>
    private void RememberPlace(double realSeconds)
    {
        if (!options.PlayersSize) return;
        if (fullScreenShown || RL.IsWindowFullscreen() || RL.IsWindowMinimized() || RL.IsWindowMaximized())
        {
            seenRect = null;
            sinceLooked = 0;
            return;
        }
        // the place is asked of the window system (two round trips to the X server) a few times a second, not
        // every frame: it only has to hold still half a second
        sinceLooked += Math.Max(0, realSeconds);
        if (seenRect is not null && sinceLooked < PlaceLookSeconds) return;
        double held = sinceLooked;
        sinceLooked = 0;
        var now = CurrentRect();
        if (now != seenRect)
        {
            seenRect = now;
            seenFor = 0;
            return;
        }
        seenFor += held;
        if (seenFor < PlaceSettleSeconds || now == keptRect) return;
        if (keptRect is not null)
        {
            var place = new WindowPlace(now.X, now.Y, now.Width, now.Height, WindowFit.MonitorOf(now, Monitors(out _)));
            WindowPlaceKeys.Write(engine.Settings, place);
        }
        keptRect = now;
    }

    /// <summary>The window's drawing area on the desktop now.</summary>
    private ScreenRect CurrentRect()
    {
        var at = RL.GetWindowPosition();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (desktop is not null && desktop.TryGetSize(out int xw, out int xh)) (w, h) = (xw, xh);
        return new ScreenRect((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Frames a second while nothing on screen changes (paused, frozen, minimised).</summary>
    public const double IdleFramesPerSecond = 10;
    /// <summary>How long the game must have stood still before the window slows down (short transitions stay smooth).</summary>
    public const double IdleAfterSeconds = 0.5;

    /// <summary>Whether nothing on screen moves now: the game paused (for any reason), its time frozen, or the window minimised.</summary>
    public bool StandsStill => engine.Shown is { } shown
        ? shown.StandsStill || RL.IsWindowMinimized()
        : engine.Paused || engine.TimeScale == 0 || RL.IsWindowMinimized();

    /// <summary>
    /// While the game has stood still for a while, waits out the rest of a slow frame, waking at once on the
    /// player's input. Only when the player's own devices drive the game: a script or the autoplayer runs on.
    /// </summary>
    private void RestWhileIdle(double realSeconds)
    {
        stillSeconds = StandsStill ? stillSeconds + Math.Max(0, realSeconds) : 0;
        if (engine.InputSource is not null || stillSeconds < IdleAfterSeconds) return;
        idle ??= new IdleWaiter();
        idle.Wait(1.0 / IdleFramesPerSecond - frameClock.Elapsed.TotalSeconds);
    }

    /// <summary>How much of the background's brightness the bars beside the view keep: they read as outside the game.</summary>
    public const float BarShade = 0.72f;

    /// <summary>The bars: a darker shade of the level's background, under the same dimming overlays as the view.</summary>
    private Color BarColour(Color background)
    {
        foreach (var c in canvasDrawer.Covers) background = Color.Lerp(background, new Color(c.r, c.g, c.b, 1f), c.a);
        return new Color(background.r * BarShade, background.g * BarShade, background.b * BarShade, 1f);
    }

    /// <summary>
    /// The bars around the view in the window, cleared to their colour: the view is drawn straight into its
    /// place in the window (no offscreen copy), clipped to it, and the rest of the window is the bars.
    /// </summary>
    private static void DrawBars(ViewPlacement view, Color colour, int w, int h)
    {
        int right = view.Left + view.Width, bottom = view.Top + view.Height;
        if (view.Left > 0) Bar(0, 0, view.Left, h);
        if (right < w) Bar(right, 0, w, h);
        if (view.Top > 0) Bar(view.Left, 0, right, view.Top);
        if (bottom < h) Bar(view.Left, bottom, right, h);
        ViewPlacement.Unclip();

        void Bar(int l, int t, int r, int b)
        {
            view.ClipPixels(l, t, r, b);
            Quads.Clear(colour);
        }
    }

    /// <summary>Makes the target the size the view has in the window, in framebuffer pixels (at least 1 x 1).</summary>
    private void EnsureTarget(in ViewMapping mapping)
    {
        int w = Math.Max(1, (int)MathF.Round(mapping.DestWidth)), h = Math.Max(1, (int)MathF.Round(mapping.DestHeight));
        if (RL.IsWindowMinimized() && targetW > 0) return; // keep what there is until the window comes back
        if (w == targetW && h == targetH) return;
        if (targetW > 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp); // the edges must not pick up the opposite side
        targetW = w;
        targetH = h;
    }

    private bool ShotThisFrame()
    {
        foreach (var (frame, _) in shots)
            if (frame == engine.FrameCount) return true;
        return false;
    }

    /// <summary>Finds what the main camera sees for this frame's drawing; gives back its background colour.</summary>
    private Color CollectView()
    {
        // another engine shown in this one's place (a replay watched): its world is what the view shows
        var viewed = engine.Shown?.Engine ?? engine;
        viewed.MakeCurrent();
        try { return CollectView(viewed); }
        finally { engine.MakeCurrent(); }
    }

    private Color CollectView(GameEngine viewed)
    {
        var camera = Camera.main;
        seesWorld = camera is not null;
        if (camera is null)
        {
            walk.Clear();
            return Color.black;
        }
        walk.Collect(viewed, camera, viewW / (float)viewH);
        return camera.backgroundColor;
    }

    /// <summary>
    /// Draws the world and the canvas where the placement says, clipped to the view. In the window it is drawn
    /// <paramref name="opaque"/>: the window's own alpha stays 1 under see-through things, so nothing behind it
    /// can show through, and the colours are those blending gives in a target, which a screenshot saves.
    /// </summary>
    private void DrawView(in ViewPlacement placement, Color background, bool opaque)
    {
        placement.ClipToView();
        var clear = opaque ? new Color(background.r, background.g, background.b, 1f) : background;
        Quads.BeginViewBlend(keepAlpha: opaque);
        // the game draws in game-view pixels; the placement scales and moves them to the view's place
        if (seesWorld) drawer.Draw(walk, viewW, viewH, placement.ToDrawing, clear);
        else Quads.Clear(clear);
        // the widgets over the world, with the font their layout measured with all along
        canvasDrawer.Covers.Clear();
        if (engine.Shown is { } shown)
        {
            // the shown engine's widgets, then only this engine's canvases that lie over it (the watch screen's controls)
            shown.Engine.MakeCurrent();
            try
            {
                if (shown.Engine.FindSystem<WidgetSystem>() is { Canvases.Count: > 0 } inner) canvasDrawer.Draw(inner, viewW, viewH, placement);
            }
            finally { engine.MakeCurrent(); }
            if (engine.FindSystem<WidgetSystem>() is { Canvases.Count: > 0 } over) canvasDrawer.Draw(over, viewW, viewH, placement, shown.OverSortingOrder, keepCovers: true);
        }
        else if (engine.FindSystem<WidgetSystem>() is { Canvases.Count: > 0 } widgets) canvasDrawer.Draw(widgets, viewW, viewH, placement);
        Quads.EndViewBlend(keepAlpha: opaque);
        ViewPlacement.Unclip();
    }

    private void HandleWindowKeys(InputFrame input)
    {
        // F11 and Alt+Enter, or the keys the player bound instead
        if (engine.Bindings.FullScreen.WentDown(input)) engine.FullScreen = !engine.FullScreen;
        // the game may ask too (its settings): the window follows whoever asked last
        if (engine.FullScreen == fullScreenShown) return;
        fullScreenShown = engine.FullScreen;
        RL.ToggleBorderlessWindowed();
    }

    private bool fullScreenShown;

    private FrameRateMode? paced;

    /// <summary>The frame cap the window set last (0: none); with vertical sync, a little above the display's rate.</summary>
    public int TargetFramesPerSecond { get; private set; }

    /// <summary>Whether the window waits for the display's refresh now.</summary>
    public bool VSyncOn => RL.IsWindowState(ConfigFlags.VSyncHint);

    /// <summary>
    /// Follows the game's frame-rate mode (<see cref="GameEngine.FrameRate"/>): the display's rate with vertical
    /// sync, or capped at 60 or 120, or unlimited, without sync. Without <see cref="WindowOptions.VSync"/>
    /// (benchmarks) it runs unlimited. With sync the swap paces the frames; the cap just above the display's rate
    /// only keeps a driver that ignores sync from spinning (60 when the display does not say its rate).
    /// </summary>
    private void PaceFrames()
    {
        var mode = options.VSync ? engine.FrameRate : FrameRateMode.Unlimited;
        if (paced == mode) return;
        paced = mode;
        if (mode == FrameRateMode.Display) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        TargetFramesPerSecond = mode switch
        {
            FrameRateMode.Display => hz > 0 ? hz + Math.Max(2, hz / 20) : 60,
            FrameRateMode.Capped60 => 60,
            FrameRateMode.Capped120 => 120,
            _ => 0,
        };
        RL.SetTargetFPS(TargetFramesPerSecond);
        engine.DevLog.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame rate: {ModeName(mode)}, vertical sync {(mode == FrameRateMode.Display ? "on" : "off")}, cap {(TargetFramesPerSecond > 0 ? TargetFramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")} (display {hz} Hz)"));
    }

    /// <summary>The mode's name as the log gives it (the enum's own formatting is slow to start: the first frame paces itself).</summary>
    private static string ModeName(FrameRateMode mode) => mode switch
    {
        FrameRateMode.Display => nameof(FrameRateMode.Display),
        FrameRateMode.Capped60 => nameof(FrameRateMode.Capped60),
        FrameRateMode.Capped120 => nameof(FrameRateMode.Capped120),
        FrameRateMode.Unlimited => nameof(FrameRateMode.Unlimited),
        _ => mode.ToString(),
    };

    /// <summary>Writes the game view as PNG, whatever the path's extension.</summary>
    private unsafe void SaveView(string path)
    {
        saved.Add(path);
        byte[] png;
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            RL.ImageFlipVertical(ref image); // render targets are stored bottom-up
            // blending leaves the target's alpha below 1 under see-through widgets; the window shows it opaque
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0) { ScreenshotFailed(path, "the picture could not be encoded"); return; }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.MemFree(data);
        }
        finally { RL.UnloadImage(image); }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotFailed(path, e.Message);
            return;
        }
        engine.DevLog.Info($"screenshot saved to {path}");
    }

    private void ScreenshotFailed(string path, string why)
    {
        engine.DevLog.Error($"screenshot could not be saved to {MessageText.Safe(path)}: {MessageText.Safe(why)}");
        Console.Error.WriteLine($"roomrise: screenshot could not be saved to {MessageText.Safe(path)}: {MessageText.Safe(why)}");
    }

    public void Dispose()
    {
        foreach (var (frame, path) in options.Screenshots)
            if (!saved.Contains(path))
                ScreenshotFailed(path, $"the run ended at frame {engine.FrameCount}, before frame {frame}");
        if (disposed) return;
        disposed = true;
        idle?.Dispose();
        walk.Clear();
        // the engine goes on (or shuts down) on the platform it had before
        if (ReferenceEquals(engine.Platform, platform)) engine.UsePlatform(platformBefore);
        platform.Dispose();
        cache.Dispose();
        if (targetW > 0) RL.UnloadRenderTexture(target);
        RL.CloseWindow();
        desktop?.Dispose();
    }
}
