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
    [InlineData("unserved")] // a display nobody serves
    [InlineData(null)]       // none at all
    public void Without_a_reachable_display_the_window_fails_with_a_message_instead_of_crashing(string? display)
    {
        var engine = Scene(() => MakeCamera());
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        DisplayFixture.SetDisplay(display == "unserved" ? UnservedDisplay() : display);
        try
        {
            Assert.Null(GameWindow.Open(engine, new WindowOptions { Sound = false }));
            Assert.Equal(1, WindowHost.Run(engine, new WindowOptions { Sound = false, Frames = 1 }));
        }
        finally { DisplayFixture.SetDisplay(real); }
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] the window could not be opened"));
    }

    /// <summary>A display number no server on this machine has taken (other programs may run displays of their own).</summary>
    private static string UnservedDisplay()
    {
        for (int n = 77; n < 1000; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("every display number is taken");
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
}
