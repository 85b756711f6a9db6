using System.Globalization;
using System.Numerics;

namespace Roomrise.Bench;

/// <summary>
/// The window's frame (the engine's frame, the render walk, drawing and showing it, without waiting for the
/// display) with 500 sprites all in view, and with 20,000 of which the same 500 are in view: culling should
/// keep the second within 1.3 times the first. Needs a display (run under xvfb-run on a machine without one).
/// </summary>
public static class DrawBench
{
    private static readonly (int sprites, int inView)[] Cases = { (500, 500), (20_000, 500) };

    public static int Run(TextWriter output)
    {
        double? baseline = null;
        foreach (var (sprites, inView) in Cases)
        {
            var result = MeasureCase(sprites, inView);
            if (result is not var (median, p99, alloc, drawn))
            {
                Console.Error.WriteLine("roomrise-bench: draw needs a display to open a window on");
                return 1;
            }
            baseline ??= median;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"draw\",\"sprites\":{sprites},\"in_view\":{inView},\"drawn\":{drawn},\"median_us\":{median:0.0},\"p99_us\":{p99:0.0},\"alloc_bytes_per_frame\":{alloc:0},\"vs_all_in_view\":{median / baseline.Value:0.00}}}"));
        }
        return 0;
    }

    private static (double median, double p99, double alloc, int drawn)? MeasureCase(int sprites, int inView)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 7, Headless = false });
        engine.AddScene("bench", () => Build(sprites, inView));
        engine.LoadSceneNow(0);
        using var window = Benchmarks.Backend.Open(engine, new WindowOptions { VSync = false, Sound = false, Title = "Roomrise bench" });
        if (window is null) return null;
        var (median, p99, alloc) = FrameStats.Measure(() => window.Host.Step(FrameTiming.FixedStep), frames: 600, warmupFrames: 120);
        return (median, p99, alloc, window.DrawnCount);
    }

    /// <summary>A tower of rooms' worth of small sprites: the ones in view near the camera, the rest stacked above it.</summary>
    private static void Build(int sprites, int inView)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 7.5f;
        var random = new Random(7);
        float halfW = 7.5f * 9f / 16f - 0.3f, halfH = 7.5f - 0.3f;
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("s");
            var sr = go.AddComponent<SpriteRenderer>();
            // two textures, each in its own sorting order, as a level's walls and its round things are
            bool round = i % 4 == 0;
            sr.sprite = round ? BuiltinSprites.Circle : BuiltinSprites.Square;
            sr.sortingOrder = round ? 1 : 0;
            sr.color = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
            float x = (float)(random.NextDouble() * 2 - 1) * halfW;
            float y = i < inView
                ? (float)(random.NextDouble() * 2 - 1) * halfH
                : 10f + (float)random.NextDouble() * 3000f; // rooms above, out of view
            go.transform.position = new Vector3(x, y, 0);
            go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        }
    }
}
