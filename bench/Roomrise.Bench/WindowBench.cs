using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// The window's frame against the graphics library's floor, in one process: for the tower of 11 and of
/// 1,100 rooms (as in the tower benchmark), the game's whole window frame, and in the same window a bare
/// loop of the graphics library's own calls (<see cref="IGameBackend.BareScene"/>) drawing as many rectangles
/// and sprites as the game drew renderers, and two texts, once
/// into a 540 x 960 render target copied letterboxed into the window (as the game does) and once straight
/// into the window. Blocks of frames of the three alternate, five rounds. One JSON line per tower, with
/// the ratios of the game to each bare loop and, for 1,100 rooms, to the 11-room game. Needs a display.
/// </summary>
public static class WindowBench
{
    private static readonly int[] Rooms = { 11, 1100 };
    private const int Warmup = 300, Rounds = 5, Block = 120;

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
                for (int i = 0; i < Warmup; i++) window.Host.Step(FrameTiming.FixedStep);
                int drawn = window.DrawnCount;
                using var bare = Benchmarks.Backend.BareScene(drawn);
                for (int i = 0; i < Block; i++) { bare.Frame(viaTarget: true); bare.Frame(viaTarget: false); }
                var game = new List<double>();
                var target = new List<double>();
                var direct = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    Time(game, () => window.Host.Step(FrameTiming.FixedStep));
                    Time(target, () => bare.Frame(viaTarget: true));
                    Time(direct, () => bare.Frame(viaTarget: false));
                }
                double g = Median(game), t = Median(target), d = Median(direct);
                game11 ??= g;
                floor11 ??= t;
                string vs11 = rooms == Rooms[0] ? "" : string.Create(CultureInfo.InvariantCulture,
                    $",\"vs_11_rooms\":{g / game11.Value:0.00},\"vs_11_rooms_floor_adjusted\":{g / t / (game11.Value / floor11.Value):0.00}");
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"bench\":\"window\",\"rooms\":{rooms},\"drawn\":{drawn},\"game_us\":{g:0.0},\"bare_target_us\":{t:0.0},\"bare_direct_us\":{d:0.0},\"vs_bare_target\":{g / t:0.00},\"vs_bare_direct\":{g / d:0.00}{vs11}}}"));
            }
        }
        return 0;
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
