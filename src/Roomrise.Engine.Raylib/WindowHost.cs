using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Runs an engine in a desktop window until it is closed or asked to quit. Each frame: input, the engine's
/// frame, the world through the main camera and then the canvas into an offscreen target of the game view's
/// size, and that target scaled into the window with bars in the camera's background colour.
/// </summary>
public static class WindowHost
{
    /// <summary>Longest frame time handed to the engine: after a stall (window dragged, minimised) nothing jumps.</summary>
    public const double MaxFrameSeconds = 0.1;
    public const int MinWindowWidth = 180, MinWindowHeight = 320;

    /// <summary>The GPU textures of the running window (the canvas draws through it too); null without a window.</summary>
    public static TextureCache? Textures { get; private set; }

    public static int Run(GameEngine engine, WindowOptions options)
    {
        engine.MakeCurrent();
        if (options.Demo) Demo.Build(engine);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            engine.DevLog.Error("the window could not be opened");
            return 1;
        }
        RL.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        RL.SetTargetFPS(60);
        var audio = engine.GetSystem<AudioSystem>();
        audio.Output = RaylibAudio.Open(engine.DevLog);

        int viewW = engine.ViewWidth, viewH = engine.ViewHeight;
        var target = RL.LoadRenderTexture(viewW, viewH);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var cache = new TextureCache();
        Textures = cache;
        var drawer = new WorldDrawer(cache);
        var walk = new RenderWalk();
        var input = engine.InputSource as RaylibInput;
        if (engine.InputSource is null)
        {
            input = new RaylibInput();
            engine.InputSource = input;
        }
        var shots = options.Screenshots.ToLookup(s => s.frame, s => s.path);
        bool focused = true;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        try
        {
            while (!RL.WindowShouldClose() && !engine.QuitRequested)
            {
                var mapping = new ViewMapping(viewW, viewH, RL.GetRenderWidth(), RL.GetRenderHeight(), RL.GetScreenWidth(), RL.GetScreenHeight());
                if (input is not null) input.Mapping = mapping;

                bool nowFocused = RL.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    // like a phone game sent to the background: nothing advances while away
                    engine.Paused = !focused;
                    Log.Info(focused ? "window focused: resumed" : "window lost focus: paused");
                }

                double now = clock.Elapsed.TotalSeconds;
                double dt = Math.Min(now - last, MaxFrameSeconds);
                last = now;
                engine.RunFrame(dt);
                frames++;
                HandleWindowKeys(engine.CurrentInput);

                DrawView(engine, target, drawer, walk, viewW, viewH, out var background);
                foreach (var path in shots[engine.FrameCount]) SaveView(target, path);

                RL.BeginDrawing();
                RL.ClearBackground(ToRaylib(background));
                RL.DrawTexturePro(target.Texture,
                    new Rectangle(0, 0, viewW, -viewH),
                    new Rectangle(mapping.OffsetX / mapping.PixelRatioX, mapping.OffsetY / mapping.PixelRatioY,
                        mapping.DestWidth / mapping.PixelRatioX, mapping.DestHeight / mapping.PixelRatioY),
                    System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
                RL.EndDrawing();

                if (engine.FrameCount % 60 == 0) cache.Sweep();
                if (options.Frames > 0 && frames >= options.Frames) break;
            }
        }
        finally
        {
            walk.Clear();
            audio.Output?.Shutdown();
            audio.Output = null;
            cache.Dispose();
            Textures = null;
            RL.UnloadRenderTexture(target);
            RL.CloseWindow();
        }
        return 0;
    }

    /// <summary>Draws the world and the canvas into the game-view target; gives back the colour of the bars.</summary>
    internal static void DrawView(GameEngine engine, RenderTexture2D target, WorldDrawer drawer, RenderWalk walk,
        int viewW, int viewH, out Color background)
    {
        var camera = Camera.main;
        background = camera?.backgroundColor ?? Color.black;
        RL.BeginTextureMode(target);
        RL.ClearBackground(ToRaylib(background));
        if (camera is not null)
        {
            walk.Collect(engine, camera, viewW / (float)viewH);
            drawer.Draw(walk, viewW, viewH);
        }
        CanvasRenderer.Draw(engine, viewW, viewH);
        RL.EndTextureMode();
    }

    private static void HandleWindowKeys(InputFrame input)
    {
        bool alt = input.KeysHeld.Contains(KeyCode.LeftAlt) || input.KeysHeld.Contains(KeyCode.RightAlt);
        if (input.KeysDown.Contains(KeyCode.F11) || (alt && input.KeysDown.Contains(KeyCode.Return)))
            RL.ToggleBorderlessWindowed();
    }

    private static void SaveView(RenderTexture2D target, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image); // render targets are stored bottom-up
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (ok) Log.Info($"screenshot saved to {path}");
        else Log.Error($"screenshot could not be saved to {path}");
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
