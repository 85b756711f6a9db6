using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The one font of the game: a bold sans-serif TTF found on the machine (fontconfig first, then the usual
/// places), loaded once at a large size with mipmaps for large text. Text drawn smaller than
/// <see cref="SizedBelow"/> pixels comes from glyphs rasterised at that very pixel size (on a worker, the first
/// time a size is drawn; the large glyphs stand in until they are ready) and set on whole pixel rows: a
/// shrunk large glyph blurs the thin gaps of small letters, and the dot of an i or the point of a ! runs into
/// its stem. Without a TTF, raylib's built-in font is used at whole multiples of its size (it blurs at any
/// other). Measures text for the widgets' layout; made ahead of the window (<see cref="Ahead"/>), it measures with the
/// glyphs rasterised on a worker before the window is open, and its atlas goes to the GPU once it is (<see cref="Upload"/>).
/// Drawing needs the window's GL context.
/// </summary>
public sealed class GameFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 96;
    /// <summary>Text drawn smaller than this (pixels) uses glyphs rasterised at its own size.</summary>
    public const float SizedBelow = BaseSize * 0.75f;
    /// <summary>At most this many sizes get glyphs of their own (a window dragged through many sizes asks for more).</summary>
    private const int MaxSizes = 48;

    private static readonly string[] FontNames = { "DejaVu Sans:bold", "Liberation Sans:bold", "Noto Sans:bold", "sans-serif:bold" };
    private static readonly string[] FontPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    private readonly ConditionalWeakTable<string, byte[]> utf8 = new();
    private bool builtIn;

    public Font Font { get; private set; }
    /// <summary>The file loaded, or null for the built-in font.</summary>
    public string? Path { get; private set; }

    /// <summary>Glyphs rasterised ahead of the window whose atlas is not on the GPU yet (<see cref="Upload"/>), and the other candidates.</summary>
    private PreparedFont? pending;
    private Func<List<string>>? others;
    private DeveloperLog? log;

    private GameFont(Font font, string? path)
    {
        Font = font;
        Path = path;
        builtIn = path is null;
    }

    private GameFont(PreparedFont prepared, Func<List<string>> others, DeveloperLog log)
    {
        pending = prepared;
        this.others = others;
        this.log = log;
        Font = prepared.Measuring();
        Path = prepared.Path;
    }

    /// <summary>Finds and loads the font, on the thread that holds the window's GL context; falls back to the built-in one (and the log says so).</summary>
    public static GameFont Load(DeveloperLog log)
    {
        var (prepared, others) = TakePrepared();
        if (prepared is null) return Loaded(log, others());
        var font = new GameFont(prepared, others, log);
        font.Upload();
        return font;
    }

    /// <summary>
    /// The font before the window is open, on any thread: the glyphs rasterised on a worker (<see cref="FindInBackground"/>)
    /// measure texts already, and <see cref="Upload"/> puts their atlas on the GPU once the window is. Null when no file's
    /// glyphs could be rasterised: the window then loads one (<see cref="Load"/>), which needs its GL context.
    /// </summary>
    public static GameFont? Ahead(DeveloperLog log)
    {
        var (prepared, others) = TakePrepared();
        if (prepared is not null) return new GameFont(prepared, others, log);
        // kept for the window's own try
        preparing = Task.FromResult<(PreparedFont?, Func<List<string>>)>((null, others));
        return null;
    }

    /// <summary>The glyphs are usually rasterised already, on the worker that found the file, while the window opened.</summary>
    private static (PreparedFont? prepared, Func<List<string>> others) TakePrepared() =>
        (Interlocked.Exchange(ref preparing, null) ?? Task.Run(Prepare)).Result;

    /// <summary>
    /// The window is open and this thread holds its GL context: the atlas rasterised ahead goes to the GPU. When it
    /// cannot, the other candidates are loaded as the window loads them, or the built-in font. Nothing for a font loaded so.
    /// </summary>
    public void Upload()
    {
        if (pending is not { } prepared) return;
        pending = null;
        if (prepared.Upload() is { } uploaded)
        {
            Font = uploaded;
            log!.Info($"font: {prepared.Path}");
            return;
        }
        // the other candidates, in their order, are looked for only now that they are needed
        var instead = Loaded(log!, others!().Where(p => p != prepared.Path).ToList());
        (Font, Path, builtIn) = (instead.Font, instead.Path, instead.builtIn);
    }

    /// <summary>The first of those files that raylib's own loader loads, or the built-in font.</summary>
    private static GameFont Loaded(DeveloperLog log, List<string> found)
    {
        foreach (var path in found)
        {
            var font = RL.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
            if (!RL.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0) continue;
            // smooth at once; the mipmaps that keep small text crisp come after the first frame (Refine)
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            log.Info($"font: {path}");
            return new GameFont(font, path);
        }
        log.Info("font: no TrueType font found, using the built-in one");
        return new GameFont(RL.GetFontDefault(), null);
    }

    private static Task<(PreparedFont?, Func<List<string>>)>? preparing;

    /// <summary>
    /// Starts looking for the font's file on a worker (it asks the system's font matcher, a program of its own)
    /// and rasterising its glyphs into the atlas there too, so the window can open meanwhile; only the upload of
    /// the atlas waits for the window's GL context.
    /// </summary>
    public static void FindInBackground()
    {
        if (Volatile.Read(ref preparing) is not null) return;
        var started = new Task<(PreparedFont?, Func<List<string>>)>(Prepare);
        if (Interlocked.CompareExchange(ref preparing, started, null) is null) started.Start();
    }

    /// <summary>
    /// The first candidate whose glyphs rasterise, and every candidate in order (the rest looked for only when asked:
    /// each name is a run of the font matcher, which a start that found its font does not wait for).
    /// </summary>
    private static (PreparedFont?, Func<List<string>>) Prepare()
    {
        var candidates = Candidates().GetEnumerator();
        var seen = new List<string>();
        while (candidates.MoveNext())
        {
            var path = candidates.Current;
            seen.Add(path);
            if (PreparedFont.Rasterise(path) is { } prepared) return (prepared, Rest);
        }
        return (null, () => seen);

        List<string> Rest()
        {
            while (candidates.MoveNext()) seen.Add(candidates.Current);
            return seen;
        }
    }

    /// <summary>
    /// A TTF's glyphs and atlas in memory, made as raylib's own font loader makes them (the same rasteriser, size,
    /// padding and atlas), so the font drawn is the same; only the atlas's upload needs the GL context.
    /// </summary>
    private sealed unsafe class PreparedFont
    {
        private const int GlyphPadding = 4; // raylib's padding for TTF glyphs
        private readonly GlyphInfo* glyphs;
        private readonly Rectangle* recs;
        private Raylib_cs.Image atlas;
        private readonly int size;
        public string Path { get; }

        private PreparedFont(string path, int size, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
        {
            Path = path;
            this.size = size;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
        }

        public static PreparedFont? Rasterise(string path) => Rasterise(path, BaseSize);

        public static PreparedFont? Rasterise(string path, int size)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (data.Length == 0) return null;
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cps = Codepoints)
                glyphs = RL.LoadFontData(d, data.Length, size, cps, Codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            if (size < SizedBelow)
                for (int i = 0; i < Codepoints.Length; i++)
                    if (Stacked(Codepoints[i])) OpenGap(glyphs[i].Image);
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data is null || recs is null)
            {
                RL.UnloadFontData(glyphs, Codepoints.Length);
                if (atlas.Data is not null) RL.UnloadImage(atlas);
                if (recs is not null) RL.MemFree(recs);
                return null;
            }
            // each glyph's own image becomes its piece of the atlas, as the loader leaves it
            for (int i = 0; i < Codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            return new PreparedFont(path, size, glyphs, recs, atlas);
        }

        /// <summary>Letters drawn in pieces one above the other: dots, accents, points.</summary>
        private static bool Stacked(int c) =>
            c is 'i' or 'j' or '!' or '?' or ':' or ';' or '=' or '%' or 0xA1 or 0xBF or 0xF7
            || (c >= 0xC0 && c <= 0xFF && c is not (0xC6 or 0xD0 or 0xD7 or 0xD8 or 0xDE or 0xDF or 0xE6 or 0xF0 or 0xF8 or 0xFE));

        /// <summary>
        /// A glyph rasterised small can have no clear row between its pieces (the gap under the dot of an i is
        /// about a pixel at 20 pixels, shared between two rows): the faintest row of each such gap is cleared, as a
        /// font hinter snaps the pieces apart, so the dot stays a dot.
        /// </summary>
        private static void OpenGap(Raylib_cs.Image image)
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedGrayscale) return;
            int w = image.Width, h = image.Height;
            if (w <= 0 || h < 3) return;
            byte* px = (byte*)image.Data;
            var rows = new int[h];
            for (int y = 0; y < h; y++)
            {
                int m = 0;
                for (int x = 0; x < w; x++) m = Math.Max(m, px[y * w + x]);
                rows[y] = m;
            }
            var above = new int[h];
            var below = new int[h];
            for (int y = 1; y < h; y++) above[y] = Math.Max(above[y - 1], rows[y - 1]);
            for (int y = h - 2; y >= 0; y--) below[y] = Math.Max(below[y + 1], rows[y + 1]);
            int y0 = 0;
            while (y0 < h)
            {
                // a run of rows much fainter than the ink both above and below them: a gap between two pieces
                bool Dip(int y) => rows[y] * 5 < Math.Min(above[y], below[y]) * 4;
                if (!Dip(y0)) { y0++; continue; }
                int faintest = y0;
                while (y0 < h && Dip(y0))
                {
                    if (rows[y0] < rows[faintest]) faintest = y0;
                    y0++;
                }
                if (rows[faintest] > 0)
                    for (int x = 0; x < w; x++) px[faintest * w + x] = 0;
            }
        }

        /// <summary>The atlas and glyphs copied into memory of the engine's own, everything of raylib's freed.</summary>
        public GlyphAtlas ToGlyphAtlas()
        {
            try
            {
                RL.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4).ToArray();
                var texture = new Roomrise.Engine.Drawing.Texture2D(atlas.Width, atlas.Height, pixels) { Name = "font " + System.IO.Path.GetFileName(Path) };
                var list = new GlyphAtlas.Glyph[Codepoints.Length];
                for (int i = 0; i < list.Length; i++)
                {
                    var g = glyphs[i];
                    var r = recs[i];
                    list[i] = new GlyphAtlas.Glyph(g.Value, new RectInt((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height), g.OffsetX, g.OffsetY, g.AdvanceX);
                }
                return new GlyphAtlas(texture, BaseSize, GlyphPadding, list, Path);
            }
            finally
            {
                RL.UnloadImage(atlas);
                atlas = default;
                RL.UnloadFontData(glyphs, Codepoints.Length);
                RL.MemFree(recs);
            }
        }

        /// <summary>Raylib measures only a font whose texture it could draw: this one stands for the atlas until it is uploaded, and is never drawn.</summary>
        private const uint NotUploaded = uint.MaxValue;

        /// <summary>The font as text measuring reads it before the upload: the glyphs and their places in the atlas to come.</summary>
        public Font Measuring() => new()
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = new Raylib_cs.Texture2D { Id = NotUploaded },
            Recs = recs,
            Glyphs = glyphs,
        };

        /// <summary>Frees what was rasterised, for a font never uploaded.</summary>
        public void Release()
        {
            RL.UnloadImage(atlas);
            atlas = default;
            RL.UnloadFontData(glyphs, Codepoints.Length);
            RL.MemFree(recs);
        }

        /// <summary>Uploads the atlas (on the window's thread) and gives the font; null, with everything freed, when that fails.</summary>
        public Font? Upload()
        {
            var texture = RL.LoadTextureFromImage(atlas);
            RL.UnloadImage(atlas);
            atlas = default;
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
            if (texture.Id == 0 || !RL.IsFontValid(font))
            {
                RL.UnloadFont(font);
                return null;
            }
            // smooth at once; the mipmaps that keep small text crisp come after the first frame (Refine)
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return font;
        }
    }

    /// <summary>
    /// The font the window would draw with, rasterised the same way into memory of the engine's own, with no window
    /// and no GL context (the exported animation draws its texts with it); null when the machine has no TrueType font.
    /// </summary>
    public static GlyphAtlas? LoadAtlas()
    {
        foreach (var path in Candidates())
            if (PreparedFont.Rasterise(path) is { } prepared) return prepared.ToGlyphAtlas();
        return null;
    }

    private bool refined;

    /// <summary>Makes the font's mipmaps, for crisp small text; work kept out of the way of the first frame.</summary>
    public void Refine()
    {
        if (refined || builtIn || pending is not null) return;
        refined = true;
        var font = Font;
        var tex = font.Texture;
        RL.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Font = font;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    private static IEnumerable<string> Candidates()
    {
        foreach (var name in FontNames)
        {
            var found = FcMatch(name);
            if (found is not null) yield return found;
        }
        foreach (var p in FontPaths)
            if (File.Exists(p)) yield return p;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            bool ttf = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && ttf && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    // printable ASCII, Latin-1 and the few typographic marks texts tend to use
    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2665 })
        .ToArray();

    /// <summary>The size to draw at: any size for a TTF, a whole multiple of the base size for the built-in font.</summary>
    public float DrawSize(float size)
    {
        if (!builtIn) return size;
        float b = Font.BaseSize;
        return MathF.Max(1, MathF.Round(size / b)) * b;
    }

    public float Spacing(float size) => builtIn ? DrawSize(size) / 10f : 0f;

    public float Width(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        float size = DrawSize(fontSize);
        float w = Measure(text, size);
        return bold ? w + size * 0.04f : w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    private unsafe float Measure(string text, float size)
    {
        fixed (byte* p = Utf8(text)) return RL.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>Draws one line: <paramref name="topLeft"/> in target pixels (y down), rotated about it clockwise.</summary>
    public unsafe void Draw(string text, System.Numerics.Vector2 topLeft, float rotation, float size, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        float s = DrawSize(size);
        var font = Font;
        if (Sized(size) is { } own)
        {
            font = own;
            s = own.BaseSize;
            // on whole pixel rows, the glyphs' rows fall on the screen's as they were rasterised
            if (rotation == 0) topLeft.Y = MathF.Round(topLeft.Y);
        }
        // a recorded frame keeps the font actually drawn with (the glyphs of this size, or the large ones) and the place
        DrawList.Recording?.Text(font, text, topLeft, rotation, s, Spacing(s), color);
        fixed (byte* p = Utf8(text))
            RL.DrawTextPro(font, (sbyte*)p, topLeft, System.Numerics.Vector2.Zero, rotation, s, Spacing(s), color);
    }

    // ---------------------------------------------------------------- glyphs of their own size for small text

    /// <summary>Sizes asked for; null while its glyphs are being made (or when they could not be).</summary>
    private readonly Dictionary<int, Font?> sized = new();
    private readonly ConcurrentQueue<(int size, PreparedFont? prepared)> rasterised = new();
    private Task rasterising = Task.CompletedTask;
    private int waiting;

    /// <summary>Whether glyphs of some size drawn so far are still being rasterised (once they are, the next frame draws with them).</summary>
    public bool SizesPending => Volatile.Read(ref waiting) > 0;

    /// <summary>
    /// Rasterises a size's glyphs on the drawing thread the first time it is drawn, instead of on a worker with the
    /// large glyphs standing in meanwhile: set for a window whose frames are saved, so that a saved frame shows the
    /// same text whichever run saved it (a worker finishes when it finishes).
    /// </summary>
    public bool SizesAtOnce { get; set; }

    /// <summary>The font of glyphs rasterised at this pixel size, when text of that size has its own and it is ready.</summary>
    private Font? Sized(float size)
    {
        if (builtIn || Path is null || size >= SizedBelow) return null;
        while (rasterised.TryDequeue(out var done))
            if (done.prepared?.Upload() is { } uploaded) sized[done.size] = uploaded;
        int px = Math.Max(4, (int)MathF.Round(size));
        if (sized.TryGetValue(px, out var font)) return font;
        if (sized.Count >= MaxSizes) return null;
        string path = Path;
        if (SizesAtOnce) return sized[px] = PreparedFont.Rasterise(path, px)?.Upload();
        sized[px] = null;
        Interlocked.Increment(ref waiting);
        // one after another on a worker: the window thread only uploads the atlas
        rasterising = rasterising.ContinueWith(_ =>
        {
            try { rasterised.Enqueue((px, PreparedFont.Rasterise(path, px))); }
            finally { Interlocked.Decrement(ref waiting); }
        }, TaskScheduler.Default);
        return null;
    }

    // texts rarely change, so their bytes are kept with them instead of being encoded every frame
    private byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        int n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        utf8.AddOrUpdate(text, bytes);
        return bytes;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref pending, null) is { } unused)
        {
            unused.Release();
            return;
        }
        if (builtIn) return;
        RL.UnloadFont(Font);
        foreach (var font in sized.Values)
            if (font is { } f) RL.UnloadFont(f);
        sized.Clear();
    }
}
