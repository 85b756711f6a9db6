using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>Real windows on a (virtual) display: what the window draws, read back from its screenshots.</summary>
[Collection(DisplayCollection.Name)]
public class WindowDrawingTests : IDisposable
{
    private static readonly Color Background = Color.FromBytes(20, 40, 60);
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static GameEngine Scene(Action build)
    {
        // a small view keeps software drawing quick; its 9:16 shape is the game's
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Test", build);
        engine.LoadSceneNow(0);
        return engine;
    }

    private static Camera MakeCamera(float rotation = 0)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8; // 10 pixels a unit in a 160-pixel-high view
        cam.backgroundColor = Background;
        cam.transform.rotation = rotation;
        return cam;
    }

    private static SpriteRenderer Square(Color color, Vector2 at, float size, int order = 0)
    {
        var sr = new GameObject("square").AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Square;
        sr.color = color;
        sr.sortingOrder = order;
        sr.transform.position = new Vector3(at, 0);
        sr.transform.localScale = new Vector3(size, size, 1);
        return sr;
    }

    /// <summary>Runs frames in a window and gives back the game view of the last one.</summary>
    private Texture2D Shoot(GameEngine engine, int frames = 2, Action<GameWindow>? each = null, int width = 90, int height = 160)
    {
        var path = Path.Combine(dir, $"shot{Guid.NewGuid():N}.png");
        var options = new WindowOptions { Width = width, Height = height, VSync = false, Sound = false };
        options.Screenshots.Add((frames, path));
        using (var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window"))
            for (int i = 0; i < frames; i++)
            {
                window.Step(FrameTiming.FixedStep);
                each?.Invoke(window);
            }
        return Texture2D.Decode(File.ReadAllBytes(path));
    }

    private static void AssertPixel(Texture2D shot, int x, int yUp, Color expected)
    {
        var got = shot.GetPixel(x, shot.height - 1 - yUp);
        Assert.True(Math.Abs(got.r - expected.r) < 0.03f && Math.Abs(got.g - expected.g) < 0.03f && Math.Abs(got.b - expected.b) < 0.03f,
            $"pixel ({x}, {yUp}) is {got}, expected {expected}");
    }

    // a red square 2 units to the world's right of the camera; where it shows in the view (pixels, y up)
    [WindowTheory]
    [InlineData(0f, 65, 80)]   // to the right of the centre
    [InlineData(90f, 45, 60)]  // the camera turned anticlockwise: the world's right is below
    [InlineData(180f, 25, 80)] // upside down: on the left
    [InlineData(-90f, 45, 100)]
    public void The_world_is_drawn_through_the_turned_camera(float rotation, int x, int y)
    {
        var engine = Scene(() =>
        {
            MakeCamera(rotation);
            Square(Color.red, new Vector2(2, 0), 1);
        });
        var shot = Shoot(engine);
        Assert.Equal((90, 160), (shot.width, shot.height));
        AssertPixel(shot, x, y, Color.red);
        AssertPixel(shot, 45, 80, Background); // the centre stays clear
        AssertPixel(shot, 2, 2, Background);
    }

    [WindowFact]
    public void Sorting_order_flips_and_tints_are_drawn_as_set()
    {
        var half = new Texture2D(2, 1);
        half.SetPixel(0, 0, Color.white);
        half.SetPixel(1, 0, new Color(0, 0, 1));
        var engine = Scene(() =>
        {
            MakeCamera();
            Square(Color.green, new Vector2(-2, 2), 2, order: 2);
            Square(Color.red, new Vector2(-2, 2), 2, order: 1); // made later, drawn under the green one
            var pic = new GameObject("pic").AddComponent<SpriteRenderer>();
            pic.sprite = new Sprite(half, new RectInt(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 0.5f); // 4 x 2 units
            pic.transform.position = new Vector3(0, -4, 0);
            pic.flipX = true;
            pic.color = new Color(1, 1, 0); // white becomes yellow, blue becomes black
        });
        var shot = Shoot(engine);
        AssertPixel(shot, 25, 100, Color.green);
        AssertPixel(shot, 35, 40, Color.black);      // flipped: the blue half is on the left, tinted to black
        AssertPixel(shot, 55, 40, new Color(1, 1, 0)); // and the white half on the right, tinted yellow
    }

    [WindowFact]
    public void A_see_through_sprite_is_saved_blended_and_opaque_as_the_window_shows_it()
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            Square(new Color(1, 0, 0, 0.5f), Vector2.Zero, 4);
        });
        var shot = Shoot(engine);
        Assert.Equal(1f, shot.GetPixel(45, shot.height - 1 - 80).a, 2);
        var bg = Background;
        AssertPixel(shot, 45, 80, new Color(0.5f + bg.r * 0.5f, bg.g * 0.5f, bg.b * 0.5f));
        Assert.Equal(1f, shot.GetPixel(2, 2).a, 2);
    }

    // the window is read back from the display server, not from the render target: what the player sees
    [WindowTheory]
    [InlineData(90, 160)]  // the view fills the window
    [InlineData(200, 160)] // wide: bars beside the view
    public void The_window_shows_the_colours_a_screenshot_saves(int width, int height)
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            Square(new Color(0.9f, 0.3f, 0.1f), new Vector2(0, 2), 5);
            Square(new Color(0.2f, 0.8f, 0.4f, 0.6f), new Vector2(0, -3), 4); // see-through in the world
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            // a dimming overlay over the top half and a number with a soft shadow, as the game's screens draw them
            WidgetFactory.CreateImage("Dim", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -480), new Vector2(1080, 960), new Color(0, 0, 0, 0.45f));
            var label = WidgetFactory.CreateText("Score", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(900, 500), "88", 400, new Color(1f, 1f, 1f, 0.8f));
            label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0, -20);
        });
        var path = Path.Combine(dir, "frame.png");
        var options = new WindowOptions { Width = width, Height = height, VSync = false, Sound = false };
        options.Screenshots.Add((3, path));
        byte[] screen;
        int viewX, viewY, viewW, viewH;
        using (var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window"))
        {
            // nothing moves: every frame from the third on is the saved one
            for (int i = 0; i < 5; i++) window.Step(FrameTiming.FixedStep);
            var at = RL.GetWindowPosition();
            var mapping = new ViewMapping(90, 160, RL.GetRenderWidth(), RL.GetRenderHeight(), RL.GetScreenWidth(), RL.GetScreenHeight());
            (viewX, viewY, viewW, viewH) = ((int)at.X + (int)mapping.OffsetX, (int)at.Y + (int)mapping.OffsetY, (int)mapping.DestWidth, (int)mapping.DestHeight);
            screen = ScreenGrab.Capture(viewX, viewY, viewW, viewH);
        }
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((viewW, viewH), (shot.width, shot.height));
        int worst = 0, worstX = 0, worstY = 0, dimmed = 0;
        for (int y = 0; y < viewH; y++)
            for (int x = 0; x < viewW; x++)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes(); // the decoded rows run top to bottom, as the screen's
                int o = (y * viewW + x) * 4;
                int d = Math.Max(Math.Abs(r - screen[o]), Math.Max(Math.Abs(g - screen[o + 1]), Math.Abs(b - screen[o + 2])));
                if (d > worst) (worst, worstX, worstY) = (d, x, y);
                if (y < viewH / 2 && r + g + b < 60 * 3) dimmed++;
            }
        Assert.True(dimmed > 0, "the overlay should dim the top half of the saved frame");
        Assert.True(worst <= 2, $"the window differs from the screenshot by {worst} levels at ({worstX}, {worstY}) from the top-left");
    }

    // a clipped panel (a list behind a mask) at twice the view's size, with bars or without: the clip scales with
    // the view, in the saved frame and in the window, which draws the view straight into its place
    [WindowTheory]
    [InlineData(180, 320)]
    [InlineData(400, 320)]
    public void A_masked_widget_is_clipped_to_its_mask_at_any_window_size(int width, int height)
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            // the mask covers the left half of the view; the white image under it the whole view
            var mask = WidgetFactory.CreateRect("Mask", canvas.transform, new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(540, 1920));
            mask.gameObject.AddComponent<RectMask2D>();
            WidgetFactory.CreateImage("Fill", mask.transform, new Vector2(0.5f, 0.5f), new Vector2(270, 0), new Vector2(1080, 1920), Color.white);
        });
        var path = Path.Combine(dir, "masked.png");
        var options = new WindowOptions { Width = width, Height = height, VSync = false, Sound = false };
        options.Screenshots.Add((2, path));
        byte[] screen;
        int viewW, viewH;
        using (var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window"))
        {
            for (int i = 0; i < 4; i++) window.Step(FrameTiming.FixedStep);
            var at = RL.GetWindowPosition();
            var mapping = new ViewMapping(90, 160, RL.GetRenderWidth(), RL.GetRenderHeight(), RL.GetScreenWidth(), RL.GetScreenHeight());
            (viewW, viewH) = ((int)mapping.DestWidth, (int)mapping.DestHeight);
            screen = ScreenGrab.Capture((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((180, 320), (shot.width, shot.height));
        int left = (width - viewW) / 2, y = viewH / 2;
        foreach (var (fraction, white) in new[] { (0.1f, true), (0.4f, true), (0.6f, false), (0.9f, false) })
        {
            int x = (int)(viewW * fraction);
            var saved = shot.GetPixel(x, y);
            int o = (y * width + left + x) * 4;
            var shown = Color.FromBytes(screen[o], screen[o + 1], screen[o + 2]);
            foreach (var (where, got) in new[] { ("saved", saved), ("window", shown) })
                Assert.True(white ? got.r > 0.95f && got.g > 0.95f : Math.Abs(got.r - Background.r) < 0.03f,
                    $"{where} at {fraction:0.0} of the view's width is {got}, expected {(white ? "white" : "the background")}");
        }
        if (left > 0)
        {
            // the bar left of the view takes none of the white
            var bar = Color.FromBytes(screen[(y * width + left / 2) * 4], screen[(y * width + left / 2) * 4 + 1], screen[(y * width + left / 2) * 4 + 2]);
            Assert.True(bar.r < 0.5f, $"the bar is {bar}");
        }
    }

    // the bars beside the view are a darker shade of what the view shows of its background, dimming included
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void The_bars_are_a_darker_shade_of_the_background_and_dim_with_the_view(float dim)
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            if (dim > 0) WidgetFactory.CreateImage("Dim", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3000, 3000), new Color(0, 0, 0, dim));
        });
        var path = Path.Combine(dir, "bars.png");
        var options = new WindowOptions { Width = 300, Height = 160, VSync = false, Sound = false };
        options.Screenshots.Add((2, path));
        byte[] bar;
        using (var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window"))
        {
            for (int i = 0; i < 4; i++) window.Step(FrameTiming.FixedStep);
            var at = RL.GetWindowPosition();
            bar = ScreenGrab.Capture((int)at.X + 10, (int)at.Y + 80, 1, 1); // left of the 90-pixel view centred in 300
        }
        var (r, g, b, _) = Texture2D.Decode(File.ReadAllBytes(path)).GetPixel(45, 80).ToBytes(); // the view's background
        Assert.True(r + g + b > 20, "the view's background should not be black");
        foreach (var (got, view) in new[] { (bar[0], r), (bar[1], g), (bar[2], b) })
            Assert.InRange(got, view * GameWindow.BarShade - 2, view * GameWindow.BarShade + 2);
    }

    // what makes the window slow down to a few frames a second: the game standing still, for whatever reason
    [WindowTheory]
    [InlineData("running", false)]
    [InlineData("paused", true)]
    [InlineData("frozen", true)]
    public void The_window_knows_when_the_game_stands_still(string state, bool still)
    {
        var engine = Scene(() => MakeCamera());
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false }) ?? throw new InvalidOperationException("no window");
        window.Step(FrameTiming.FixedStep);
        Assert.False(window.StandsStill);
        if (state == "paused") engine.SetPaused("test", true);
        if (state == "frozen") Time.timeScale = 0;
        try
        {
            window.Step(FrameTiming.FixedStep);
            Assert.Equal(still, window.StandsStill);
        }
        finally { Time.timeScale = 1; }
    }

    [WindowFact]
    public void Lines_and_particles_are_drawn_where_they_are()
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.width = 1;
            line.color = Color.blue;
            line.SetPositions(new[] { new Vector3(-3, 5, 0), new Vector3(3, 5, 0), new Vector3(3, 2, 0) });
            EngineObject.Instantiate(ParticleEffect.Template("dots", p =>
            {
                p.count = 30; p.speedMin = p.speedMax = 0; p.gravity = 0; p.fade = false;
                p.startSize = p.endSize = 2; p.startColor = p.endColor = Color.red; p.lifetimeMin = p.lifetimeMax = 5;
            }), new Vector3(0, -5, 0), 0);
        });
        var shot = Shoot(engine);
        AssertPixel(shot, 30, 130, Color.blue); // along the first segment
        AssertPixel(shot, 75, 110, Color.blue); // down the second
        AssertPixel(shot, 75, 125, Color.blue); // the mitred corner is filled
        AssertPixel(shot, 45, 30, Color.red);   // the particles, all at their origin
        AssertPixel(shot, 45, 80, Background);
    }

    [WindowFact]
    public void Textures_are_uploaded_once_again_after_a_change_and_released_when_disposed()
    {
        var tex = new Texture2D(4, 4);
        Array.Fill(tex.Pixels, (byte)255);
        SpriteRenderer sr = null!;
        var engine = Scene(() =>
        {
            MakeCamera();
            sr = new GameObject("pic").AddComponent<SpriteRenderer>();
            sr.sprite = new Sprite(tex, new RectInt(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1);
        });
        var counts = new List<(int uploads, int count)>();
        Shoot(engine, frames: 8, each: w =>
        {
            counts.Add((w.Textures.Uploads, w.Textures.Count));
            if (counts.Count == 3) { tex.SetPixel(0, 0, Color.red); tex.Apply(); }
            if (counts.Count == 5) { tex.Dispose(); sr.enabled = false; w.Textures.Sweep(); }
        });
        Assert.Equal((1, 1), counts[0]);
        Assert.Equal((1, 1), counts[2]);   // drawn three times, uploaded once
        Assert.Equal((2, 1), counts[3]);   // changed pixels go up again
        Assert.Equal((2, 0), counts[5]);   // disposed: released
        Assert.Equal((2, 0), counts[7]);
    }

    [WindowFact]
    public void Without_a_camera_the_view_is_black_and_the_canvas_still_draws()
    {
        var engine = Scene(() => Square(Color.red, Vector2.Zero, 4));
        var shot = Shoot(engine);
        AssertPixel(shot, 45, 80, Color.black);
    }

    [Theory] // needs no display: it takes the display away
    [InlineData(":unserved")] // a display nobody serves
    [InlineData(null)]  // none at all
    public void Without_a_reachable_display_the_window_fails_with_a_message_instead_of_crashing(string? display)
    {
        // other programs on this machine may serve any fixed number: take one nobody does now
        if (display == ":unserved") display = $":{Enumerable.Range(77, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))}";
        var engine = Scene(() => MakeCamera());
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        VirtualDisplay.SetProcessDisplay(display);
        try
        {
            Assert.Null(GameWindow.Open(engine, new WindowOptions { Sound = false }));
            Assert.Equal(1, WindowHost.Run(engine, new WindowOptions { Sound = false, Frames = 1 }));
        }
        finally { VirtualDisplay.SetProcessDisplay(real); }
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] the window could not be opened"));
    }

    // the program opens the window before its engine is made (the window system's start is the longest wait),
    // and closes it again when the start fails before an engine takes it
    [WindowFact]
    public void A_window_opened_ahead_is_taken_by_the_next_engine_and_one_left_over_is_closed()
    {
        var ahead = new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false };
        GameWindow.OpenAhead(ahead);
        Assert.True(RL.IsWindowReady());
        Assert.Throws<InvalidOperationException>(() => GameWindow.OpenAhead(ahead));
        GameWindow.CloseAhead();
        Assert.False(RL.IsWindowReady());

        GameWindow.OpenAhead(ahead);
        var engine = Scene(() =>
        {
            MakeCamera();
            Square(Color.red, new Vector2(2, 0), 1);
        });
        var shot = Shoot(engine); // the engine's window is the one opened ahead
        AssertPixel(shot, 65, 80, Color.red);
        Assert.False(RL.IsWindowReady()); // and it closed with the engine's window
        GameWindow.CloseAhead(); // nothing is left to close
        Assert.False(RL.IsWindowReady());
        Assert.NotNull(Shoot(Scene(() => MakeCamera()))); // the next engine opens a window of its own
    }

    [Fact] // needs no display: it takes the display away
    public void A_window_opened_ahead_without_a_display_fails_with_the_message_once_an_engine_takes_it()
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        VirtualDisplay.SetProcessDisplay(null);
        try { GameWindow.OpenAhead(new WindowOptions { Sound = false }); }
        finally { VirtualDisplay.SetProcessDisplay(real); }
        var engine = Scene(() => MakeCamera());
        Assert.Null(GameWindow.Open(engine, new WindowOptions { Sound = false }));
        Assert.Contains(engine.DevLog.Lines, l => l == "[error] the window could not be opened: no display: DISPLAY is not set");
        GameWindow.CloseAhead();
    }

    // the view is drawn at the size it shows in the window, so a larger window is sharper, not blurrier
    [WindowTheory]
    [InlineData(90, 160, 90, 160)]
    [InlineData(180, 320, 180, 320)]
    [InlineData(300, 160, 90, 160)] // wide: bars left and right
    [InlineData(200, 640, 200, 356)] // tall: bars above and below
    public void The_view_is_drawn_at_the_size_it_has_in_the_window(int windowW, int windowH, int viewW, int viewH)
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            Square(Color.red, new Vector2(2, 0), 1);
        });
        var shot = Shoot(engine, width: windowW, height: windowH);
        Assert.Equal((viewW, viewH), (shot.width, shot.height));
        float scale = viewH / 160f;
        AssertPixel(shot, (int)(65 * scale), (int)(80 * scale), Color.red);
        AssertPixel(shot, (int)(45 * scale), (int)(80 * scale), Background);
    }

    // a window manager resizes the window whenever it likes (the player drags an edge); the next frame already
    // fits the new size: the whole view letterboxed in it, the band along its top included, and not a corner of
    // the view drawn for the old size
    [WindowTheory]
    [InlineData(180, 320, 120, 200)] // smaller: bars beside the view
    [InlineData(180, 320, 180, 240)] // shorter
    [InlineData(240, 320, 120, 320)] // narrower: bars above and below
    [InlineData(120, 200, 180, 320)] // larger
    public void The_first_frame_after_a_resize_shows_the_whole_view_at_the_new_size(int w0, int h0, int w1, int h1)
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            // along the top tenth of the view, as the counters' band of the game
            WidgetFactory.CreateImage("Band", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(1080, 192), Color.red);
        });
        byte[] screen;
        using (var window = GameWindow.Open(engine, new WindowOptions { Width = w0, Height = h0, VSync = false, Sound = false }) ?? throw new InvalidOperationException("no window"))
        {
            using var fake = new FakeInput();
            for (int i = 0; i < 3; i++) window.Step(FrameTiming.FixedStep);
            fake.ResizeOwnWindow(w1, h1);
            window.Step(FrameTiming.FixedStep);
            var at = RL.GetWindowPosition();
            screen = ScreenGrab.Capture((int)at.X, (int)at.Y, w1, h1);
        }
        var m = new ViewMapping(90, 160, w1, h1, w1, h1);
        int left = (int)m.OffsetX, top = (int)m.OffsetY, vw = (int)m.DestWidth, vh = (int)m.DestHeight;
        Color At(int x, int y)
        {
            int o = (y * w1 + x) * 4;
            return Color.FromBytes(screen[o], screen[o + 1], screen[o + 2]);
        }
        bool Red(Color c) => c.r > 0.9f && c.g < 0.1f && c.b < 0.1f;
        int cx = left + vw / 2;
        Assert.True(Red(At(cx, top + 1)), $"the band's top edge at ({cx}, {top + 1}) is {At(cx, top + 1)}");
        Assert.True(Red(At(cx, top + vh / 10 - 2)), $"the band's bottom edge at ({cx}, {top + vh / 10 - 2}) is {At(cx, top + vh / 10 - 2)}");
        Assert.False(Red(At(cx, top + vh / 10 + 2)), "the band reaches lower than a tenth of the view");
        var below = At(cx, top + vh / 2);
        Assert.True(Math.Abs(below.r - Background.r) < 0.03f && Math.Abs(below.b - Background.b) < 0.03f, $"the view's middle is {below}");
        if (left > 1) Assert.False(Red(At(left / 2, top + 1)), "the band runs into the bar beside the view");
        if (top > 1) Assert.False(Red(At(cx, top / 2)), "the band runs into the bar above the view");
    }

    [WindowFact]
    public void Screenshots_are_png_whatever_the_name_and_one_never_reached_is_reported()
    {
        var engine = Scene(() => MakeCamera());
        var plain = Path.Combine(dir, "view");
        var late = Path.Combine(dir, "late.png");
        var options = new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false };
        options.Screenshots.Add((1, plain));
        options.Screenshots.Add((99, late));
        using (var window = GameWindow.Open(engine, options)!)
            for (int i = 0; i < 3; i++) window.Step(FrameTiming.FixedStep);
        var shot = Texture2D.Decode(File.ReadAllBytes(plain));
        Assert.Equal((90, 160), (shot.width, shot.height));
        Assert.False(File.Exists(late));
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] screenshot could not be saved to " + late) && l.Contains("before frame 99"));
    }

    // the CPU's drawing of a frame (the exported animation's) against the window's screenshot of the same frame:
    // everything the window draws, in the window's own font; edges may fall a pixel apart, nothing more
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_frame_drawn_without_the_window_is_the_one_the_window_saves(int supersample)
    {
        var font = new RaylibBackend().LoadGlyphAtlas();
        Assert.NotNull(font); // this machine has the window's TrueType font
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 180, ViewHeight = 320 });
        engine.AddScene("Test", () =>
        {
            var cam = MakeCamera(rotation: 7);
            cam.orthographicSize = 8;
            Square(new Color(0.9f, 0.3f, 0.1f), new Vector2(-2, 3), 3);
            Square(new Color(0.2f, 0.8f, 0.4f, 0.6f), new Vector2(0, 2), 4, order: 1);
            var tex = new Texture2D(8, 8);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++) tex.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.1f, 0.1f, 0.6f, 0.7f));
            var pic = new GameObject("pic").AddComponent<SpriteRenderer>();
            pic.sprite = new Sprite(tex, new RectInt(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 2); // 4 x 4 units
            pic.transform.position = new Vector3(2, -3, 0);
            pic.transform.rotation = 20;
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.width = 0.5f;
            line.color = Color.yellow;
            line.SetPositions(new[] { new Vector3(-4, -6, 0), new Vector3(-1, -2, 0), new Vector3(3, -6, 0) });
            EngineObject.Instantiate(ParticleEffect.Template("dots", p =>
            {
                p.count = 12; p.speedMin = 1; p.speedMax = 3; p.gravity = 0; p.fade = false;
                p.startSize = p.endSize = 0.6f; p.startColor = p.endColor = Color.white; p.lifetimeMin = p.lifetimeMax = 5;
            }), new Vector3(-3, 0, 0), 0);
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            WidgetFactory.CreateImage("Dim", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1080, 400), new Color(0, 0, 0, 0.45f));
            var label = WidgetFactory.CreateText("Score", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1000, 400), "42 Best", 180, Color.white);
            label.bold = true;
            label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(8, -8);
            var ring = WidgetFactory.CreateImage("Ring", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(400, 400), new Color(1, 1, 1, 0.8f), BuiltinSprites.Circle);
            ring.fillMethod = FillMethod.Radial360;
            ring.fillAmount = 0.7f;
        });
        engine.LoadSceneNow(0);
        var path = Path.Combine(dir, "both.png");
        var options = new WindowOptions { Width = 180, Height = 320, VSync = false, Sound = false };
        options.Screenshots.Add((3, path));
        using (var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window"))
        {
            // measured with the window's font all along, as the export's engine measures with the same font's atlas
            for (int i = 0; i < 3; i++) window.Step(FrameTiming.FixedStep);
        }
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((180, 320), (shot.width, shot.height));
        var renderer = new SoftwareRenderer(180, 320, font!, supersample);
        renderer.Render(engine);

        int near = 0, total = 180 * 320;
        long sum = 0;
        for (int y = 0; y < 320; y++)
            for (int x = 0; x < 180; x++)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                int o = (y * 180 + x) * 3;
                int d = Math.Max(Math.Abs(r - renderer.Pixels[o]), Math.Max(Math.Abs(g - renderer.Pixels[o + 1]), Math.Abs(b - renderer.Pixels[o + 2])));
                sum += d;
                if (d <= 24) near++;
            }
        double mean = sum / (double)total, share = near / (double)total;
        // the window draws small text from glyphs rasterised at the drawn size, the export from the font's one atlas:
        // their letters' edges differ by a few levels
        Assert.True(share > 0.96 && mean < 4, $"{share:P1} of the pixels are within 24 levels of the window's, {mean:0.00} levels apart on average");
    }
}
