using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// The window's frame against the graphics library's floor, in one process: for the tower of 11 and of
/// 1,100 rooms (as in the tower benchmark), the game's whole window frame, and in the same window a bare
/// loop of the graphics library's own calls (<see cref="IGameBackend.BareScene"/>) drawing as many rectangles
/// and sprites as the game drew renderers, and two texts, once
/// into a 540 x 960 render target copied letterboxed into the window and once straight into the window; and the
/// game's own frame, recorded from its drawers and replayed with the library's own calls (the same quads at the same
/// sizes, textures and texture changes, the same glyphs: <see cref="IGameBackend.RecordFrame"/>), which is the fair
/// floor. Blocks of frames of the four alternate, five rounds. One JSON line per tower, with the ratios of the game
/// to each bare loop (<c>vs_bare_same_scene</c> to the replay), what a frame draws (quads, texture changes, glyphs;
/// <c>fill_views</c>, the pixels drawn over the view's, <c>blended_views</c> the blended part of them, and
/// <c>clear_views</c> the pixels cleared) and, for 1,100 rooms, the ratios to the 11-room game; then one line for
/// the menu (<c>"scene":"menu"</c>): its frame against its own replay, and what it draws. Needs a display.
/// </summary>
public static class WindowBench
{
    private static readonly int[] Rooms = { 11, 1100 };
    private const int Warmup = 300, Rounds = 5, Block = 120;
    /// <summary>Frames recorded for what a frame draws (five apart); the first is replayed.</summary>
    private const int Recorded = 10;

    public static int Run(TextWriter output)
    {
        double? game11 = null, floor11 = null;
        foreach (int rooms in Rooms)
        {
            var (engine, _) = TowerBench.Level(rooms, headless: false);
            using (engine)
            {
                using var window = Benchmarks.Backend.Open(engine, new WindowOptions { VSync = false, Sound = false, Title = "Roomrise bench" });
                if (window is null)
                {
                    Console.Error.WriteLine("roomrise-bench: window needs a display to open a window on");
                    return 1;
                }
                var clock = BenchClock.Attach(engine);
                for (int i = 0; i < Warmup; i++) window.Host.Step(FrameTiming.FixedStep);
                int drawn = window.DrawnCount;
                using var bare = Benchmarks.Backend.BareScene(drawn);
                // the game's own frame, replayed; what a frame draws, over a few recorded frames
                using var same = Benchmarks.Backend.RecordFrame(window);
                var drew = new List<IRecordedScene> { same };
                for (int i = 1; i < Recorded; i++)
                {
                    for (int k = 0; k < 5; k++) window.Host.Step(FrameTiming.FixedStep);
                    drew.Add(Benchmarks.Backend.RecordFrame(window));
                }
                for (int i = 0; i < Block; i++) { bare.Frame(viaTarget: true); bare.Frame(viaTarget: false); same.Frame(viaTarget: false); }
                var game = new List<double>();
                var target = new List<double>();
                var direct = new List<double>();
                var replay = new List<double>();
                var engineWork = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    Time(game, () =>
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        window.Host.Step(FrameTiming.FixedStep);
                        engineWork.Add((clock.FrameEnd - t0) * 1e6 / Stopwatch.Frequency);
                    });
                    Time(target, () => bare.Frame(viaTarget: true));
                    Time(direct, () => bare.Frame(viaTarget: false));
                    Time(replay, () => same.Frame(viaTarget: false));
                }
                double g = Median(game), t = Median(target), d = Median(direct), r = Median(replay), e = Median(engineWork);
                string drawnFigures = string.Create(CultureInfo.InvariantCulture,
                    $",\"engine_us\":{e:0.0},\"bare_same_scene_us\":{r:0.0},\"vs_bare_same_scene\":{g / r:0.00},\"draw_vs_bare_same_scene\":{(g - e) / r:0.00},\"quads\":{same.QuadCount},\"texture_changes\":{same.TextureChanges},\"glyphs\":{same.Glyphs},\"fill_views\":{drew.Average(x => x.FillViews):0.00},\"blended_views\":{drew.Average(x => x.BlendedViews):0.00},\"clear_views\":{drew.Average(x => x.ClearViews):0.00}");
                foreach (var x in drew) x.Dispose();
                game11 ??= g;
                floor11 ??= t;
                string vs11 = rooms == Rooms[0] ? "" : string.Create(CultureInfo.InvariantCulture,
                    $",\"vs_11_rooms\":{g / game11.Value:0.00},\"vs_11_rooms_floor_adjusted\":{g / t / (game11.Value / floor11.Value):0.00}");
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"bench\":\"window\",\"rooms\":{rooms},\"drawn\":{drawn},\"game_us\":{g:0.0},\"bare_target_us\":{t:0.0},\"bare_direct_us\":{d:0.0},\"vs_bare_target\":{g / t:0.00},\"vs_bare_direct\":{g / d:0.00}{drawnFigures}{vs11}}}"));
            }
        }
        Menu(output);
        return 0;
    }

    /// <summary>The menu, a mostly still picture: its frame against its own replay, and what it draws.</summary>
    private static void Menu(TextWriter output)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, Headless = false });
        GameScenes.Register(engine);
        engine.LoadSceneNow(1);
        using var window = Benchmarks.Backend.Open(engine, new WindowOptions { VSync = false, Sound = false, Title = "Roomrise bench" });
        if (window is null) return;
        for (int i = 0; i < Warmup; i++) window.Host.Step(FrameTiming.FixedStep);
        using var same = Benchmarks.Backend.RecordFrame(window);
        for (int i = 0; i < Block; i++) same.Frame(viaTarget: false);
        var game = new List<double>();
        var replay = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            Time(game, () => window.Host.Step(FrameTiming.FixedStep));
            Time(replay, () => same.Frame(viaTarget: false));
        }
        double g = Median(game), r = Median(replay);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"window\",\"scene\":\"menu\",\"drawn\":{window.DrawnCount},\"game_us\":{g:0.0},\"bare_same_scene_us\":{r:0.0},\"vs_bare_same_scene\":{g / r:0.00},\"quads\":{same.QuadCount},\"texture_changes\":{same.TextureChanges},\"glyphs\":{same.Glyphs},\"fill_views\":{same.FillViews:0.00},\"blended_views\":{same.BlendedViews:0.00},\"clear_views\":{same.ClearViews:0.00}}}"));
    }

    private static void Time(List<double> samples, Action frame)
    {
        for (int i = 0; i < Block; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
