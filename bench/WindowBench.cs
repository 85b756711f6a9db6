using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Bench;

/// <summary>
/// The window's frame against the graphics library's floor, in one process: for the tower of 11 and of
/// 1,100 rooms (as in the tower benchmark), the game's whole window frame, and in the same window a bare
/// Raylib-cs loop drawing as many rectangles and sprites as the game drew renderers, and two texts, once
/// into a 540 x 960 render target copied letterboxed into the window (as the game does) and once straight
/// into the window. Blocks of frames of the three alternate, five rounds. One JSON line per tower, with
/// the ratios of the game to each bare loop and, for 1,100 rooms, to the 11-room game. Needs a display.
/// </summary>
public static class WindowBench
{
    private static readonly int[] Rooms = { 11, 1100 };
    private const int Warmup = 300, Rounds = 5, Block = 120;
    private const int ViewW = 540, ViewH = 960;

    public static int Run(TextWriter output)
    {
        double? game11 = null, floor11 = null;
        foreach (int rooms in Rooms)
        {
            var (engine, _) = TowerBench.Level(rooms, headless: false);
            using (engine)
            {
                using var window = GameWindow.Open(engine, new WindowOptions { VSync = false, Sound = false, Title = "Roomrise bench" });
                if (window is null)
                {
                    Console.Error.WriteLine("roomrise: --bench window needs a display to open a window on");
                    return 1;
                }
                for (int i = 0; i < Warmup; i++) window.Step(FrameTiming.FixedStep);
                int drawn = window.DrawnCount;
                using var bare = new BareLoop(drawn);
                for (int i = 0; i < Block; i++) { bare.Frame(viaTarget: true); bare.Frame(viaTarget: false); }
                var game = new List<double>();
                var target = new List<double>();
                var direct = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    Time(game, () => window.Step(FrameTiming.FixedStep));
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

    /// <summary>A frame of plain Raylib-cs calls: rectangles, tinted turned sprites and two texts.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly int count;
        private readonly Raylib_cs.Texture2D sprite;
        private readonly RenderTexture2D target;
        private int frame;

        public BareLoop(int count)
        {
            this.count = Math.Max(1, count);
            var image = RL.GenImageColor(64, 64, Raylib_cs.Color.White);
            sprite = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            target = RL.LoadRenderTexture(ViewW, ViewH);
        }

        public void Frame(bool viaTarget)
        {
            frame++;
            if (viaTarget)
            {
                RL.BeginTextureMode(target);
                Scene();
                RL.EndTextureMode();
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
                float scale = MathF.Min(sw / ViewW, sh / ViewH);
                float w = ViewW * scale, h = ViewH * scale;
                RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, ViewW, -ViewH), new Rectangle((sw - w) / 2, (sh - h) / 2, w, h),
                    Vector2.Zero, 0, Raylib_cs.Color.White);
                RL.EndDrawing();
            }
            else
            {
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
                float scale = MathF.Min(sw / ViewW, sh / ViewH);
                float w = ViewW * scale, h = ViewH * scale;
                // the view straight into the letterboxed viewport: a scissor and a camera scale
                RL.BeginScissorMode((int)((sw - w) / 2), (int)((sh - h) / 2), (int)w, (int)h);
                RL.BeginMode2D(new Camera2D(new Vector2((sw - w) / 2, (sh - h) / 2), Vector2.Zero, 0, scale));
                Scene();
                RL.EndMode2D();
                RL.EndScissorMode();
                RL.EndDrawing();
            }
        }

        private void Scene()
        {
            RL.ClearBackground(new Raylib_cs.Color(40, 44, 60, 255));
            for (int i = 0; i < count; i++)
            {
                int x = (i * 97) % (ViewW - 40), y = (i * 53 + frame) % (ViewH - 40);
                RL.DrawRectangle(x, y, 40, 12, new Raylib_cs.Color(200, 80, 90, 255));
                RL.DrawTexturePro(sprite, new Rectangle(0, 0, 64, 64), new Rectangle(ViewW - x, ViewH - y, 30, 30), new Vector2(15, 15),
                    (frame + i) % 360, new Raylib_cs.Color(90, 200, 120, 255));
            }
            RL.DrawText("12", ViewW / 2 - 20, 60, 72, Raylib_cs.Color.White);
            RL.DrawText("TAP TO JUMP", ViewW / 2 - 150, ViewH - 120, 40, Raylib_cs.Color.White);
        }

        public void Dispose()
        {
            RL.UnloadRenderTexture(target);
            RL.UnloadTexture(sprite);
        }
    }
}
