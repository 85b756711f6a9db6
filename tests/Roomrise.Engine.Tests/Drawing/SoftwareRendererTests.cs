using System.Numerics;

namespace Roomrise.Engine.Tests.Drawing;

/// <summary>
/// The frame drawn on the CPU, with no window: the same scenes as the window's own drawing tests, read back from the
/// renderer's pixels. The comparison with the window's screenshot of the same frame is in the Raylib tests.
/// </summary>
public sealed class SoftwareRendererTests
{
    private static readonly Color Background = Color.FromBytes(20, 40, 60);

    private static GameEngine Scene(Action build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, ViewWidth = 90, ViewHeight = 160 });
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

    /// <summary>Runs two frames and draws the last one at the view's own size.</summary>
    private static SoftwareRenderer Draw(GameEngine engine, int supersample = 1, int frames = 2)
    {
        engine.Run(frames);
        var renderer = new SoftwareRenderer(90, 160, GlyphAtlas.BuiltIn, supersample);
        renderer.Render(engine);
        return renderer;
    }

    private static Color PixelAt(SoftwareRenderer r, int x, int yUp)
    {
        int i = ((r.Height - 1 - yUp) * r.Width + x) * 3;
        return Color.FromBytes(r.Pixels[i], r.Pixels[i + 1], r.Pixels[i + 2]);
    }

    private static void AssertPixel(SoftwareRenderer r, int x, int yUp, Color expected)
    {
        var got = PixelAt(r, x, yUp);
        Assert.True(Math.Abs(got.r - expected.r) < 0.03f && Math.Abs(got.g - expected.g) < 0.03f && Math.Abs(got.b - expected.b) < 0.03f,
            $"pixel ({x}, {yUp}) is {got}, expected {expected}");
    }

    [Theory]
    [InlineData(0f, 65, 80, 1)]   // to the right of the centre
    [InlineData(90f, 45, 60, 1)]  // the camera turned anticlockwise: the world's right is below
    [InlineData(180f, 25, 80, 1)] // upside down: on the left
    [InlineData(-90f, 45, 100, 1)]
    [InlineData(90f, 45, 60, 2)]  // drawn at twice the size and shrunk: the same place
    public void The_world_is_drawn_through_the_turned_camera(float rotation, int x, int y, int supersample)
    {
        var engine = Scene(() =>
        {
            MakeCamera(rotation);
            Square(Color.red, new Vector2(2, 0), 1);
        });
        var r = Draw(engine, supersample);
        Assert.Equal(90 * 160 * 3, r.Pixels.Length);
        AssertPixel(r, x, y, Color.red);
        AssertPixel(r, 45, 80, Background); // the centre stays clear
        AssertPixel(r, 2, 2, Background);
    }

    [Fact]
    public void The_camera_shake_moves_what_is_drawn()
    {
        Camera cam = null!;
        var engine = Scene(() =>
        {
            cam = MakeCamera();
            Square(Color.red, new Vector2(0, 0), 1);
        });
        engine.Run(1);
        cam.ShakeOffset = new Vector3(2, 0, 0); // the view moves right: the square shows left of the centre
        var r = Draw(engine, frames: 0);
        AssertPixel(r, 25, 80, Color.red);
        AssertPixel(r, 45, 80, Background);
    }

    [Fact]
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
        var r = Draw(engine);
        AssertPixel(r, 25, 100, Color.green);
        AssertPixel(r, 35, 40, Color.black);
        AssertPixel(r, 55, 40, new Color(1, 1, 0));
    }

    [Fact]
    public void A_see_through_sprite_is_blended_over_the_background()
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            Square(new Color(1, 0, 0, 0.5f), Vector2.Zero, 4);
        });
        var bg = Background;
        AssertPixel(Draw(engine), 45, 80, new Color(0.5f + bg.r * 0.5f, bg.g * 0.5f, bg.b * 0.5f));
    }

    [Theory]
    [InlineData(0.75f, 0f)]
    [InlineData(0.75f, 45f)]
    [InlineData(0.6f, 30f)]
    public void Shapes_drawn_in_pieces_cover_the_pieces_shared_edges_once(float fill, float turn)
    {
        // a see-through radial fill is a fan of triangles about its centre; a turned line bends at a corner where
        // two quads meet: a pixel drawn twice along an edge would show darker, one left out lighter
        var engine = Scene(() =>
        {
            MakeCamera();
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            var ring = WidgetFactory.CreateImage("Ring", canvas.transform, WidgetFactory.Center, new Vector2(0, 300), new Vector2(600, 600), new Color(1, 1, 1, 0.5f));
            ring.fillMethod = FillMethod.Radial360;
            ring.fillAmount = fill;
            ring.transform.rotation = turn;
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.width = 2;
            line.color = new Color(1, 1, 1, 0.5f);
            line.SetPositions(new[] { new Vector3(-3.3f, -2.1f, 0), new Vector3(0.7f, -6.3f, 0) });
        });
        var r = Draw(engine);
        var bg = Background;
        var blended = new Color(0.5f + bg.r * 0.5f, 0.5f + bg.g * 0.5f, 0.5f + bg.b * 0.5f);
        int half = 0;
        for (int y = 0; y < 160; y++)
            for (int x = 0; x < 90; x++)
            {
                var c = PixelAt(r, x, y);
                if (c == Background) continue;
                // every pixel either side of an edge is covered once: the colour of one see-through layer, never two
                Assert.True(MathF.Abs(c.r - blended.r) < 0.01f, $"pixel ({x}, {y}) is {c}, expected {blended}");
                half++;
            }
        Assert.True(half > 800, $"only {half} pixels were drawn");
    }

    [Fact]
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
        var r = Draw(engine);
        AssertPixel(r, 30, 130, Color.blue); // along the first segment
        AssertPixel(r, 75, 110, Color.blue); // down the second
        AssertPixel(r, 75, 125, Color.blue); // the mitred corner is filled
        AssertPixel(r, 45, 30, Color.red);   // the particles, all at their origin
        AssertPixel(r, 45, 80, Background);
    }

    [Fact]
    public void Without_a_camera_the_view_is_black_and_the_canvas_still_draws()
    {
        var engine = Scene(() =>
        {
            Square(Color.red, Vector2.Zero, 4);
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            WidgetFactory.CreateImage("Corner", canvas.transform, new Vector2(0f, 0f), new Vector2(120, 120), new Vector2(240, 240), Color.green);
        });
        var r = Draw(engine);
        AssertPixel(r, 45, 80, Color.black);
        AssertPixel(r, 5, 5, Color.green);
    }

    [Fact]
    public void Fills_masks_and_turned_widgets_are_drawn_as_the_canvas_lays_them_out()
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            // the top third: a white bar filled halfway from the right
            var bar = WidgetFactory.CreateImage("Bar", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(1080, 640), Color.white);
            bar.fillAmount = 0.5f;
            bar.fillOrigin = 1;
            // the middle: a quarter of a radial fill, clockwise from the top, so the top-right quarter
            var ring = WidgetFactory.CreateImage("Ring", canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(600, 600), Color.red);
            ring.fillMethod = FillMethod.Radial360;
            ring.fillOrigin = 2;
            ring.fillAmount = 0.25f;
            // the bottom third: a mask over the left half, and a green image under it over the whole width
            var mask = WidgetFactory.CreateRect("Mask", canvas.transform, new Vector2(0.25f, 0f), new Vector2(0, 320), new Vector2(540, 640));
            mask.gameObject.AddComponent<RectMask2D>();
            WidgetFactory.CreateImage("Under", mask.transform, WidgetFactory.Center, new Vector2(270, 0), new Vector2(1080, 640), Color.green);
            // a blue square turned by 45 degrees at the bottom right: its corner reaches past its upright box
            var turned = WidgetFactory.CreateImage("Turned", canvas.transform, new Vector2(1f, 0f), new Vector2(-270, 160), new Vector2(200, 200), Color.blue);
            turned.transform.rotation = 45;
        });
        var r = Draw(engine);
        AssertPixel(r, 20, 140, Background);
        AssertPixel(r, 70, 140, Color.white);
        AssertPixel(r, 55, 90, Color.red);   // top right of the ring's centre
        AssertPixel(r, 35, 90, Background);  // top left
        AssertPixel(r, 55, 70, Background);  // bottom right
        AssertPixel(r, 10, 20, Color.green);
        AssertPixel(r, 52, 30, Background); // masked off: the green goes no further than the mask
        AssertPixel(r, 67, 13, Color.blue);  // the centre of the turned square
        AssertPixel(r, 67, 22, Color.blue);  // the top corner (a square of 200 reaches 141 up when turned: 11.8 pixels)
        AssertPixel(r, 75, 21, Background);  // and its upright box's corner is empty
    }

    [Fact]
    public void A_text_is_drawn_in_its_colour_with_its_shadow_beside_it()
    {
        var engine = Scene(() =>
        {
            MakeCamera();
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            var label = WidgetFactory.CreateText("Label", canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(1080, 800), "I", 600, Color.white);
            var shadow = label.gameObject.AddComponent<Shadow>();
            shadow.effectColor = Color.red;
            shadow.effectDistance = new Vector2(240, 0); // 20 view pixels to the right
        });
        var r = Draw(engine);
        AssertPixel(r, 45, 80, Color.white); // the stem of the I, at the text's centre
        AssertPixel(r, 65, 80, Color.red);   // its shadow
        AssertPixel(r, 55, 80, Background);  // between the two
        AssertPixel(r, 45, 30, Background);  // below the line
    }

    [Fact]
    public void A_texture_changed_and_applied_is_drawn_anew()
    {
        var tex = new Texture2D(4, 4);
        Array.Fill(tex.Pixels, (byte)255);
        var engine = Scene(() =>
        {
            MakeCamera();
            var sr = new GameObject("pic").AddComponent<SpriteRenderer>();
            sr.sprite = new Sprite(tex, new RectInt(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1);
        });
        var renderer = new SoftwareRenderer(90, 160, GlyphAtlas.BuiltIn, 1);
        engine.Run(1);
        renderer.Render(engine);
        AssertPixel(renderer, 45, 80, Color.white);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.blue);
        tex.Apply();
        renderer.Render(engine);
        AssertPixel(renderer, 45, 80, Color.blue);
    }

    [Fact]
    public void An_engine_is_drawn_on_a_worker_whichever_engine_ran_last()
    {
        var mine = Scene(() =>
        {
            MakeCamera();
            Square(Color.red, Vector2.Zero, 4);
        });
        mine.Run(1);
        using var other = Scene(() =>
        {
            var cam = MakeCamera();
            cam.backgroundColor = Color.green;
        });
        other.Run(1); // the static facades now speak to this one
        var renderer = new SoftwareRenderer(90, 160, GlyphAtlas.BuiltIn, 2);
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            try { renderer.Render(mine); }
            catch (Exception e) { failed = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failed);
        AssertPixel(renderer, 45, 80, Color.red);
        AssertPixel(renderer, 2, 2, Background);
        mine.Dispose();
    }

    [Fact]
    public void The_picture_comes_out_the_same_however_many_threads_fill_it()
    {
        var engine = Scene(() =>
        {
            MakeCamera(rotation: 12);
            for (int i = 0; i < 12; i++) Square(new Color(i / 12f, 1 - i / 12f, 0.5f, 0.6f), new Vector2(i - 6, i * 0.7f - 4), 2.5f, order: i % 3).transform.rotation = i * 17;
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            WidgetFactory.CreateText("Label", canvas.transform, WidgetFactory.Center, new Vector2(0, 500), new Vector2(1000, 400), "Hi 42", 300, new Color(1, 1, 1, 0.7f));
        });
        engine.Run(2);
        var pictures = new[] { 1, 3, 7 }.Select(threads =>
        {
            var r = new SoftwareRenderer(90, 160, GlyphAtlas.BuiltIn, supersample: 2, threads: threads);
            r.Render(engine);
            return r.Pixels;
        }).ToList();
        Assert.Equal(pictures[0], pictures[1]);
        Assert.Equal(pictures[0], pictures[2]);
    }

    [Fact]
    public void The_built_in_font_measures_as_it_draws()
    {
        var font = GlyphAtlas.BuiltIn;
        Assert.Null(font.Source);
        float one = font.Width("A", 44, false);
        Assert.True(one > 0);
        Assert.Equal(one * 3, font.Width("ABC", 44, false), 3);
        Assert.Equal(font.Width("abc", 44, false), font.Width("ABC", 44, false)); // small letters as capitals
        Assert.Equal(font.Width("?", 44, false), font.Width("\u4E00", 44, false)); // what it lacks is its '?'
        Assert.Equal(one * 2, font.Width("A", 88, false), 3);
        Assert.Equal(font.Width("A", 44, false) + 44 * 0.04f, font.Width("A", 44, true), 3);
    }
}
