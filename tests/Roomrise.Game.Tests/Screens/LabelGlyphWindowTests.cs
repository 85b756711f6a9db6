using System.Diagnostics;
using System.Numerics;
using Roomrise.Engine.Raylib;

namespace Roomrise.Game.Tests.Screens;

/// <summary>
/// The letters drawn in more than one piece (the dot of i and j, accents, the point of ! and ?) keep their
/// pieces apart in every label of the game's screens, in the label's own style (size, weight, shadow) and at
/// the window sizes the game is drawn at: each such letter is drawn alone in a real window and the row
/// profile of its ink, read back from a screenshot, must fall between the pieces and rise again.
/// </summary>
public sealed class LabelGlyphWindowTests : IDisposable
{
    /// <summary>Letters of more than one piece, one above the other.</summary>
    private const string Stacked = "ijäöüéèêëïîÄÖÜÉ!?:;";
    /// <summary>What a label showing a catalogue game's name may be asked to draw.</summary>
    private const string CatalogueLetters = "ijäöüé";

    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-glyphs-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A label's look as drawn: size in reference pixels, weight, and its shadow (offset, opacity) if any.</summary>
    private readonly record struct Style(int Size, bool Bold, Vector2 ShadowOffset, float ShadowAlpha)
    {
        public override string ToString() =>
            $"{Size} px{(Bold ? " bold" : "")}{(ShadowAlpha > 0 ? $", shadow {ShadowOffset} at {ShadowAlpha:0.##}" : "")}";
    }

    private static Style StyleOf(Text t)
    {
        var shadow = t.GetComponent<Shadow>();
        return shadow is null || shadow.effectColor.a <= 0
            ? new Style(t.fontSize, t.bold, Vector2.Zero, 0f)
            : new Style(t.fontSize, t.bold, shadow.effectDistance, shadow.effectColor.a);
    }

    /// <summary>Every style of the game's labels with the stacked letters it shows, and one label showing each.</summary>
    private static Dictionary<Style, (HashSet<char> letters, string label)> GameLabels()
    {
        var found = new Dictionary<Style, (HashSet<char> letters, string label)>();
        void Note(IEnumerable<Text> texts)
        {
            foreach (var t in texts)
            {
                var letters = (t.text ?? "").Where(c => Stacked.Contains(c)).ToList();
                if (t.name == "Palettename") letters.AddRange(PaletteTable.All.SelectMany(p => p.Name).Where(c => Stacked.Contains(c)));
                if (t.name.StartsWith("AdSpotName", StringComparison.Ordinal) || t.name.StartsWith(MoreGamesViews.BubbleName, StringComparison.Ordinal))
                    letters.AddRange(CatalogueLetters);
                if (letters.Count == 0) continue;
                var style = StyleOf(t);
                if (!found.TryGetValue(style, out var entry)) found[style] = entry = (new HashSet<char>(), t.name);
                entry.letters.UnionWith(letters);
            }
        }
        IEnumerable<Text> All(GameEngine e) => e.RootObjects().SelectMany(g => g.GetComponentsInChildren<Text>(true));

        // the menu, as it shows, and with its panels
        using (var road = new GameRoad(s => s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1)))
        {
            road.StartAtSplash();
            Note(All(road.Engine));
        }
        // the level in both modes: the tutorial's windows, the revive offer, and the game-over screen once recoloured
        foreach (bool crazy in new[] { false, true })
        {
            using var level = new Level(tutorialDone: false);
            GameModeManager.CrazyModeActive = crazy;
            level.Load(GameScene.Build);
            level.RunSeconds(1);
            var player = EngineObject.FindObjectOfType<PlayerScript>()!;
            player.gameObject.SetActive(false);
            player.GameOverdelayer();
            level.RunSeconds(4);
            Note(All(level.Engine));
        }
        return found;
    }

    /// <summary>
    /// Window heights: the smallest window, windows fitted to 1366 x 768, 1280 x 1024 and 1920 x 1080 screens, and
    /// the one asked for by default (each within the test display's 1024 rows, so every pixel read back was drawn).
    /// </summary>
    public static TheoryData<int> Heights => new() { 480, 691, 921, 960, 972 };

    [WindowTheory(OwnDisplay = true)] // skipped without Xvfb, except on CI
    [MemberData(nameof(Heights))]
    public void Every_stacked_letter_of_every_label_keeps_its_pieces_apart(int height)
    {
        if (TestDisplay.Unavailable is { } why) throw new InvalidOperationException(why);
        var labels = GameLabels();
        Assert.Contains(labels, l => l.Value.label == "Palettename");
        var cells = labels.SelectMany(l => l.Value.letters.Order().Select(c => (style: l.Key, letter: c, l.Value.label))).ToList();
        int width = (int)MathF.Round(height * 9f / 16f);
        var problems = new List<string>();
        foreach (var page in Pages(cells))
            problems.AddRange(Check(page, width, height));
        Assert.True(problems.Count == 0, $"in a {width} x {height} window:\n" + string.Join("\n", problems));
    }

    private const float CellGap = 40f;

    /// <summary>The cells laid out in rows on 1080 x 1920 reference pages, each cell as wide and tall as its letter needs.</summary>
    private static IEnumerable<List<(Style style, char letter, string label, Vector2 at, Vector2 size)>> Pages(
        List<(Style style, char letter, string label)> cells)
    {
        var page = new List<(Style, char, string, Vector2, Vector2)>();
        float x = -500, y = 900, rowHeight = 0;
        foreach (var (style, letter, label) in cells.OrderByDescending(c => c.style.Size))
        {
            var size = new Vector2(style.Size * 1.1f + 20, style.Size * 1.6f + 20 + MathF.Abs(style.ShadowOffset.Y));
            if (x + size.X > 500) { x = -500; y -= rowHeight + CellGap; rowHeight = 0; }
            if (y - size.Y < -900)
            {
                yield return page;
                page = new();
                x = -500; y = 900; rowHeight = 0;
            }
            page.Add((style, letter, label, new Vector2(x + size.X / 2, y - size.Y / 2), size));
            x += size.X + CellGap;
            rowHeight = MathF.Max(rowHeight, size.Y);
        }
        if (page.Count > 0) yield return page;
    }

    // a saved frame is the same in every run of the same input: its small text does not wait for a worker's glyphs
    // (a worker finishes when it finishes, so a frame saved early showed the large glyphs or the small ones by chance)
    [WindowFact(OwnDisplay = true)]
    public void A_frame_saved_first_shows_small_text_as_a_settled_window_does()
    {
        string Save(int frame, bool settle)
        {
            var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 200, ViewHeight = 120 });
            engine.AddScene("Small", () =>
            {
                new GameObject("Camera").AddComponent<Camera>().backgroundColor = Color.white;
                var canvas = WidgetFactory.CreateCanvas("Canvas");
                WidgetFactory.CreateText("Line", canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(1000f, 300f), "jiggling dots",
                    new TextStyle(120, Color.black) { Wrapping = false });
            });
            engine.LoadSceneNow(0);
            var path = Path.Combine(dir, $"small{Guid.NewGuid():N}.png");
            var options = new WindowOptions { Width = 200, Height = 120, VSync = false, Sound = false };
            options.Screenshots.Add((frame, path));
            TestDisplay.With(() =>
            {
                using var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window");
                var font = window.Platform.Font;
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < frame; i++)
                {
                    window.Step(FrameTiming.FixedStep);
                    while (settle && font.SizesPending && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
                }
            });
            engine.Dispose();
            return path;
        }

        var first = Texture2D.Decode(File.ReadAllBytes(Save(1, settle: false)));
        var settled = Texture2D.Decode(File.ReadAllBytes(Save(4, settle: true)));
        Assert.Contains(first.Pixels.Where((_, i) => i % 4 == 0), v => v < 128); // the text is drawn at all
        Assert.True(first.Pixels.AsSpan().SequenceEqual(settled.Pixels), "the first saved frame's text differs from a settled window's");
    }

    private IEnumerable<string> Check(List<(Style style, char letter, string label, Vector2 at, Vector2 size)> page, int width, int height)
    {
        var texts = new List<Text>();
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = width, ViewHeight = height });
        engine.AddScene("Letters", () =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = Color.white;
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            foreach (var (style, letter, _, at, size) in page)
            {
                var t = WidgetFactory.CreateText("Letter", canvas.transform, WidgetFactory.Center, at, size, letter.ToString(), new TextStyle(style.Size, Color.black)
                {
                    Bold = style.Bold,
                    Wrapping = false,
                    ShadowDistance = style.ShadowAlpha > 0 ? style.ShadowOffset : null,
                    ShadowColor = style.ShadowAlpha > 0 ? Color.black.WithAlpha(style.ShadowAlpha) : null,
                });
                texts.Add(t);
            }
        });
        engine.LoadSceneNow(0);
        var path = Path.Combine(dir, $"page{Guid.NewGuid():N}.png");
        // as a player sees them once the window has settled: the font's mipmaps come after the first frame, and
        // the glyphs of each small size a little later, from a worker
        const int frames = 5;
        var options = new WindowOptions { Width = width, Height = height, VSync = false, Sound = false };
        options.Screenshots.Add((frames, path));
        TestDisplay.With(() =>
        {
            using var window = GameWindow.Open(engine, options) ?? throw new InvalidOperationException("no window");
            var font = window.Platform.Font;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                window.Step(FrameTiming.FixedStep);
                while (i == 1 && font.SizesPending && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            }
        });
        engine.Dispose();
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        var corners = new Vector3[4];
        for (int i = 0; i < page.Count; i++)
        {
            texts[i].rectTransform!.GetWorldCorners(corners);
            // image rows run from the top
            int x0 = Math.Max(0, (int)MathF.Floor(corners[0].X)), x1 = Math.Min(shot.width - 1, (int)MathF.Ceiling(corners[2].X));
            int y0 = Math.Max(0, shot.height - 1 - (int)MathF.Ceiling(corners[2].Y)), y1 = Math.Min(shot.height - 1, shot.height - 1 - (int)MathF.Floor(corners[0].Y));
            var (style, letter, label, _, _) = page[i];
            if (Split(shot, x0, y0, x1, y1) is { } problem)
                yield return $"'{letter}' of {label} ({style}, {style.Size * height / 1920f:0.#} px on screen): {problem}";
        }
    }

    /// <summary>
    /// Null when the ink of the cell, row by row from the top, rises to a piece, falls to a clear gap and rises
    /// to another piece; else what it found.
    /// </summary>
    private static string? Split(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        var rows = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            float ink = 0;
            for (int x = x0; x <= x1; x++)
            {
                var c = shot.GetPixel(x, y);
                ink = MathF.Max(ink, 1f - (c.r + c.g + c.b) / 3f);
            }
            rows.Add(ink);
        }
        float peak = rows.Max();
        if (peak < 0.5f) return $"hardly drawn (darkest {peak:0.00})";
        float high = 0.75f * peak, low = 0.6f * peak;
        // through the first piece to the first clear row, then on to the next piece
        int i = rows.FindIndex(v => v >= high);
        while (i < rows.Count && rows[i] >= low) i++;
        while (i < rows.Count && rows[i] < high) i++;
        if (i < rows.Count) return null;
        var profile = string.Join(" ", rows.Select(v => (int)MathF.Round(v * 9)));
        return $"its pieces run together (row ink, 0-9, top to bottom: {profile})";
    }

    /// <summary>
    /// A virtual display of this test host's own, started with Xvfb the first time and stopped with the host: on
    /// the display the tests share, its windows could take the focus from another test's window, and a window
    /// without the focus pauses its game. The windows here are opened with DISPLAY set to it for the while.
    /// </summary>
    private static class TestDisplay
    {
        private static VirtualDisplay? display;
        public static string? Name => display?.Name;
        public static readonly string? Unavailable = Start();

        private static string? Start()
        {
            try { display = VirtualDisplay.Start(); return null; }
            catch (InvalidOperationException e) { return e.Message; }
        }

        /// <summary>Runs <paramref name="body"/> with DISPLAY (the process's own too, which the window system reads) set to this display.</summary>
        public static void With(Action body)
        {
            var before = Environment.GetEnvironmentVariable("DISPLAY");
            VirtualDisplay.SetProcessDisplay(Name);
            try { body(); }
            finally { VirtualDisplay.SetProcessDisplay(before); }
        }
    }
}
