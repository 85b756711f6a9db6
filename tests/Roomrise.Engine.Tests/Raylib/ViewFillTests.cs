using System.Numerics;
using Roomrise.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// What the window's drawing spares itself (a view covered by one plain colour is a clear, opaque pieces are written
/// without blending) and the recorded frame that the window benchmark replays: real windows on a (virtual) display.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ViewFillTests
{
    private const int ViewW = 90, ViewH = 160;
    private static readonly Color Background = Color.FromBytes(20, 40, 60);
    private static readonly Color Green = Color.FromBytes(40, 160, 90);

    [Theory]
    [InlineData("plain white", true, true)]
    [InlineData("plain red", true, true)]
    [InlineData("two colours", true, false)]
    [InlineData("one pixel see-through", false, false)]
    [InlineData("all see-through", false, false)]
    public void A_texture_is_opaque_when_every_pixel_is_and_plain_when_all_are_one_colour(string pixels, bool opaque, bool plain)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = pixels == "plain red" ? ((byte)200, (byte)10, (byte)10, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255);
            if (pixels == "all see-through") rgba[i + 3] = 0;
        }
        if (pixels == "two colours") rgba[4 * 37] = 0;
        if (pixels == "one pixel see-through") rgba[4 * 63 + 3] = 254;
        var look = TextureLook.Of(rgba);
        Assert.Equal(opaque, look.Opaque);
        Assert.Equal(plain, look.Plain is not null);
        if (pixels == "plain red") Assert.Equal(((byte)200, (byte)10, (byte)10), look.Plain);
    }

    private static GameEngine Scene(Action build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = ViewW, ViewHeight = ViewH });
        engine.AddScene("Test", build);
        engine.LoadSceneNow(0);
        return engine;
    }

    private static SpriteRenderer Piece(Sprite sprite, Color color, Vector2 at, float size, int order)
    {
        var sr = new GameObject("piece").AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = color;
        sr.sortingOrder = order;
        sr.transform.position = new Vector3(at, 0);
        sr.transform.localScale = new Vector3(size, size, 1);
        return sr;
    }

    // a sprite as large as a level's background behind a red square and under a blue one (10 pixels a unit)
    private static GameEngine Level(Sprite backdrop, Color backdropColour, float backdropSize = 40f, float backdropWidth = 0f)
    {
        return Scene(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = 8;
            cam.backgroundColor = Background;
            Piece(BuiltinSprites.Square, Color.red, new Vector2(-2, 0), 2, order: -200); // under the backdrop: hidden
            var back = Piece(backdrop, backdropColour, Vector2.Zero, backdropSize, order: -100);
            if (backdropWidth > 0)
            {
                // flush with the view's right edge, a pixel short of its left one
                back.transform.localScale = new Vector3(backdropWidth, backdropSize, 1);
                back.transform.position = new Vector3((ViewW / 10f - backdropWidth) / 2f, 0, 0);
            }
            Piece(BuiltinSprites.Square, Color.blue, new Vector2(2, 0), 2, order: 0);
        });
    }

    private static (IRecordedScene frame, byte[] game, byte[] replay) RecordAndReplay(GameEngine engine)
    {
        var backend = new RaylibBackend();
        using var window = backend.Open(engine, new WindowOptions { Width = ViewW, Height = ViewH, VSync = false, Sound = false })
            ?? throw new InvalidOperationException("no window");
        // nothing moves: the recorded frame is the one before it again, its small texts drawn from glyphs of their own
        // size (rasterised on a worker the first time a size is drawn), as a player sees them once the window has settled
        var font = ((GameWindow)window.Host).Platform.Font;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        window.Host.Step(FrameTiming.FixedStep);
        while (font.SizesPending && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        for (int i = 0; i < 2; i++) window.Host.Step(FrameTiming.FixedStep);
        var frame = backend.RecordFrame(window);
        var at = RL.GetWindowPosition();
        var game = ScreenGrab.Capture((int)at.X, (int)at.Y, ViewW, ViewH);
        frame.Frame(viaTarget: false);
        var replay = ScreenGrab.Capture((int)at.X, (int)at.Y, ViewW, ViewH);
        return (frame, game, replay);
    }

    private static Color At(byte[] rgba, int x, int yDown)
    {
        int o = (yDown * ViewW + x) * 4;
        return Color.FromBytes(rgba[o], rgba[o + 1], rgba[o + 2]);
    }

    private static void AssertColour(Color expected, Color got, string where) =>
        Assert.True(Math.Abs(got.r - expected.r) < 0.01f && Math.Abs(got.g - expected.g) < 0.01f && Math.Abs(got.b - expected.b) < 0.01f,
            $"{where} is {got}, expected {expected}");

    [WindowFact]
    public void A_view_covered_by_one_plain_colour_is_cleared_to_it_and_the_pieces_on_it_are_written_unblended()
    {
        var (frame, game, replay) = RecordAndReplay(Level(BuiltinSprites.Square, Green));
        AssertColour(Green, At(game, 10, 10), "the backdrop");
        AssertColour(Green, At(game, 25, 80), "where the hidden red square lies");
        AssertColour(Color.blue, At(game, 65, 80), "the blue square");
        // the backdrop is the clear; only the blue square is drawn, 20 x 20 pixels, opaque
        Assert.Equal(1, frame.QuadCount);
        Assert.Equal(1.0, frame.ClearViews, 3);
        Assert.Equal(400.0 / (ViewW * ViewH), frame.FillViews, 3);
        Assert.Equal(0.0, frame.BlendedViews, 3);
        Assert.Equal(game, replay);
    }

    [WindowTheory]
    [InlineData("see-through tint")]
    [InlineData("patterned texture")]
    [InlineData("short of the view")]
    public void A_backdrop_that_is_not_one_opaque_colour_over_the_whole_view_is_drawn(string why)
    {
        var sprite = BuiltinSprites.Square;
        var colour = Green;
        float size = 40f, width = 0f;
        switch (why)
        {
            case "see-through tint": colour = Green.WithAlpha(0.5f); break;
            case "patterned texture": sprite = BuiltinSprites.Circle; size = 60f; break; // its corners are see-through, out of view
            case "short of the view": width = 8.9f; break; // 89 of the view's 90 pixels across
        }
        var (frame, game, replay) = RecordAndReplay(Level(sprite, colour, size, width));
        Assert.Equal(3, frame.QuadCount); // the red square, the backdrop and the blue square
        Assert.True(frame.FillViews > 0.98, $"fill {frame.FillViews}");
        if (why == "see-through tint")
        {
            // half of the backdrop's green over the clear, and over the red square it half hides
            AssertColour(Color.Lerp(Background, Green, 0.5f), At(game, 10, 10), "the backdrop over the clear");
            AssertColour(Color.Lerp(Color.red, Green, 0.5f), At(game, 25, 80), "the backdrop over the red square");
        }
        if (why == "short of the view")
        {
            AssertColour(Background, At(game, 0, 80), "the column the backdrop misses");
            AssertColour(Green, At(game, 2, 80), "the backdrop's second column");
        }
        AssertColour(Color.blue, At(game, 65, 80), "the blue square");
        Assert.Equal(game, replay);
    }

    [WindowFact]
    public void The_recorded_frame_counts_its_quads_texture_changes_and_glyphs_and_replays_the_same_pixels()
    {
        var engine = Scene(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = 8;
            cam.backgroundColor = Background;
            Piece(BuiltinSprites.Square, Color.red, new Vector2(-2, 3), 2, order: 0);
            Piece(BuiltinSprites.Circle, Color.white, new Vector2(0, 0), 3, order: 1);
            Piece(BuiltinSprites.Square, new Color(0f, 0f, 1f, 0.5f), new Vector2(2, -3), 2, order: 2);
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            WidgetFactory.CreateText("Label", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(900, 300), "AB C", 200, Color.white);
        });
        var (frame, game, replay) = RecordAndReplay(engine);
        Assert.Equal(3, frame.QuadCount);
        Assert.Equal(3, frame.TextureChanges); // square, circle, square again
        Assert.Equal(3, frame.Glyphs); // the space draws nothing
        // the opaque red square is written unblended: 400 of the view's pixels; the rest blends
        Assert.True(frame.FillViews > (400 + 900 + 400) / (double)(ViewW * ViewH) * 0.95, $"fill {frame.FillViews}");
        Assert.True(frame.FillViews - frame.BlendedViews > 399.0 / (ViewW * ViewH) && frame.FillViews - frame.BlendedViews < 401.0 / (ViewW * ViewH),
            $"unblended {frame.FillViews - frame.BlendedViews}");
        Assert.Equal(game, replay);
    }
}
