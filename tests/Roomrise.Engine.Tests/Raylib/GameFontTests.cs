using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// The window's font is rasterised on a worker while the window opens and only uploaded on the window's thread:
/// the font it gives must be the one raylib's own loader makes from the same file, glyph for glyph and pixel
/// for pixel, or the texts would be laid out and drawn differently.
/// </summary>
[Collection(DisplayCollection.Name)]
public class GameFontTests
{
    private sealed record Loaded(int BaseSize, int Padding, GlyphInfo[] Glyphs, Rectangle[] Recs, (int w, int h)[] GlyphImages, int AtlasW, int AtlasH, byte[] Atlas);

    private static unsafe Loaded Read(Font font)
    {
        var glyphs = new GlyphInfo[font.GlyphCount];
        var recs = new Rectangle[font.GlyphCount];
        var images = new (int, int)[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphs[i] = font.Glyphs[i];
            recs[i] = font.Recs[i];
            images[i] = (font.Glyphs[i].Image.Width, font.Glyphs[i].Image.Height);
            glyphs[i].Image = default; // compared by size: the pointers differ
        }
        var image = RL.LoadImageFromTexture(font.Texture);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new Loaded(font.BaseSize, font.GlyphPadding, glyphs, recs, images, image.Width, image.Height, pixels);
        }
        finally { RL.UnloadImage(image); }
    }

    private static unsafe int[] CodepointsOf(Font font)
    {
        var cps = new int[font.GlyphCount];
        for (int i = 0; i < cps.Length; i++) cps[i] = font.Glyphs[i].Value;
        return cps;
    }

    // texts of the kinds the screens show, at the sizes they use
    private static readonly (string text, float size)[] Texts =
    {
        ("ROOMRISE", 150), ("PLAY AGAIN", 60), ("Best: 1,024 \u2605", 44), ("\u00C9t\u00E9 \u2014 caf\u00E9 \u201Cna\u00EFve\u201D \u2026", 30), ("x", 12),
    };

    [WindowFact]
    public void The_font_made_ahead_is_the_one_raylib_loads_from_the_same_file()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Empty", () => { });
        Loaded? ahead = null, reference = null;
        float[]? aheadWidths = null, referenceWidths = null;
        string? path = null;
        int code = WindowHost.Run(engine, new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false, Frames = 1 }, start: () =>
        {
            var font = Assert.IsType<WindowPlatform>(engine.Platform).Font;
            path = font.Path;
            Assert.NotNull(path); // this machine has a TrueType font: the path under test is the worker's
            var cps = CodepointsOf(font.Font);
            var own = RL.LoadFontEx(path!, GameFont.BaseSize, cps, cps.Length);
            try
            {
                ahead = Read(font.Font);
                reference = Read(own);
                aheadWidths = Texts.Select(t => MeasureWith(font.Font, t.text, t.size)).ToArray();
                referenceWidths = Texts.Select(t => MeasureWith(own, t.text, t.size)).ToArray();
            }
            finally { RL.UnloadFont(own); }
            engine.LoadSceneNow(0);
        });

        Assert.Equal(0, code);
        Assert.NotNull(ahead);
        Assert.NotNull(reference);
        Assert.Equal(reference!.BaseSize, ahead!.BaseSize);
        Assert.Equal(reference.Padding, ahead.Padding);
        Assert.Equal(reference.Glyphs, ahead.Glyphs);
        Assert.Equal(reference.Recs, ahead.Recs);
        Assert.Equal(reference.GlyphImages, ahead.GlyphImages);
        Assert.Equal((reference.AtlasW, reference.AtlasH), (ahead.AtlasW, ahead.AtlasH));
        Assert.True(reference.Atlas.AsSpan().SequenceEqual(ahead.Atlas), "the atlases' pixels differ");
        Assert.Contains(reference.Atlas, b => b != 0); // a blank atlas would match a blank atlas
        Assert.Equal(referenceWidths, aheadWidths);
    }

    private static float MeasureWith(Font font, string text, float size) => RL.MeasureTextEx(font, text, size, 0).X;

    // the exported animation draws and lays out its texts with the font as pixels in memory: the same glyphs in the
    // same places, measuring every text as the window's font measures it
    [WindowFact]
    public unsafe void The_font_in_memory_is_the_window_font_glyph_for_glyph_and_measures_alike()
    {
        var atlas = new RaylibBackend().LoadGlyphAtlas();
        Assert.NotNull(atlas);
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Empty", () => { });
        Loaded? window = null;
        float[]? windowWidths = null;
        float windowLine = 0;
        int code = WindowHost.Run(engine, new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false, Frames = 1 }, start: () =>
        {
            var font = Assert.IsType<WindowPlatform>(engine.Platform).Font;
            Assert.Equal(font.Path, atlas!.Source);
            window = Read(font.Font);
            windowWidths = Texts.SelectMany(t => new[] { font.Width(t.text, t.size, false), font.Width(t.text, t.size, true) }).ToArray();
            windowLine = font.LineHeight(60);
            engine.LoadSceneNow(0);
        });
        Assert.Equal(0, code);
        Assert.Equal(window!.BaseSize, atlas!.BaseSize);
        Assert.Equal(window.Padding, atlas.Padding);
        Assert.Equal(window.Glyphs.Select(g => (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX)), atlas.Glyphs.Select(g => (g.Codepoint, g.OffsetX, g.OffsetY, g.AdvanceX)));
        Assert.Equal(window.Recs.Select(r => ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height)), atlas.Glyphs.Select(g => (g.Rect.x, g.Rect.y, g.Rect.width, g.Rect.height)));
        Assert.Equal((window.AtlasW, window.AtlasH), (atlas.Texture.width, atlas.Texture.height));
        Assert.True(window.Atlas.AsSpan().SequenceEqual(atlas.Texture.Pixels), "the atlases' pixels differ");
        Assert.Equal(windowWidths, Texts.SelectMany(t => new[] { atlas.Width(t.text, t.size, false), atlas.Width(t.text, t.size, true) }));
        Assert.Equal(windowLine, atlas.LineHeight(60));
    }

    [Fact] // needs no display: it takes the display away
    public void The_font_in_memory_is_made_without_a_display()
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        VirtualDisplay.SetProcessDisplay(null);
        GlyphAtlas? atlas;
        try { atlas = new RaylibBackend().LoadGlyphAtlas(); }
        finally { VirtualDisplay.SetProcessDisplay(real); }
        Assert.NotNull(atlas); // this machine has a TrueType font
        Assert.Equal(GameFont.BaseSize, atlas!.BaseSize);
        Assert.Contains(atlas.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a != 0);
        var w = atlas.Find('W');
        Assert.Equal('W', w.Codepoint);
        Assert.True(w.AdvanceX > atlas.Find('i').AdvanceX);
    }

    [WindowFact]
    public void A_font_made_ahead_of_its_window_measures_as_it_does_once_uploaded_and_as_the_windows_own()
    {
        // the first scene is laid out with this font on a worker while the window opens: a text measured then must
        // come out as it does once the atlas is on the GPU (and as with the font the window loads itself)
        var font = GameFont.Ahead(new DeveloperLog(null, false));
        Assert.NotNull(font); // this machine has a TrueType font
        var before = Texts.Select(t => font!.Width(t.text, t.size, bold: true)).ToArray();
        Assert.All(before, w => Assert.True(w > 0, "a text measured no width before the window"));

        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Empty", () => { });
        float[]? uploaded = null, windows = null;
        int code = WindowHost.Run(engine, new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false, Frames = 1 }, start: () =>
        {
            font!.Upload();
            uploaded = Texts.Select(t => font.Width(t.text, t.size, bold: true)).ToArray();
            var own = Assert.IsType<WindowPlatform>(engine.Platform).Font;
            windows = Texts.Select(t => own.Width(t.text, t.size, bold: true)).ToArray();
            font.Dispose();
            engine.LoadSceneNow(0);
        });

        Assert.Equal(0, code);
        Assert.Equal(before, uploaded);
        Assert.Equal(before, windows);
    }
}
