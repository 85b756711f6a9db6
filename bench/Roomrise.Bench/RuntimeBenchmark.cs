using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// Engine overhead per frame: scenes of 1,000, 10,000 and 100,000 objects of which 1,000 carry a behaviour
/// with Update, and one of 10,000 such behaviours. Idle objects should cost nothing per frame. Then the
/// time to unload scenes of 10,000 and 100,000 behaviours.
/// </summary>
public static class RuntimeBenchmark
{
    private static readonly (int objects, int behaviours)[] Cases =
    {
        (1_000, 1_000), (10_000, 1_000), (100_000, 1_000), (10_000, 10_000),
    };

    public static int Run(TextWriter output)
    {
        foreach (var (objects, behaviours) in Cases)
        {
            var (median, p99, allocated) = MeasureCase(objects, behaviours);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"runtime\",\"objects\":{objects},\"behaviours\":{behaviours},\"median_us\":{median:0.0},\"p99_us\":{p99:0.0},\"alloc_bytes_per_frame\":{allocated:0}}}"));
        }
        foreach (var behaviours in UnloadCases)
        {
            double ms = MeasureUnload(behaviours);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"runtime\",\"case\":\"unload\",\"behaviours\":{behaviours},\"unload_ms\":{ms:0.0}}}"));
        }
        return 0;
    }

    private static readonly int[] UnloadCases = { 10_000, 100_000 };

    /// <summary>
    /// Milliseconds to replace a scene of that many Update behaviours with an empty one (the median of five):
    /// a load happens between two frames, so this is a hitch the player sees. It should grow in step with the count.
    /// </summary>
    public static double MeasureUnload(int behaviours)
    {
        var samples = new double[5];
        for (int s = 0; s < samples.Length; s++)
        {
            using var engine = new GameEngine(new EngineOptions { Seed = 1 });
            engine.AddScene("full", () => { for (int i = 0; i < behaviours; i++) new GameObject("part").AddComponent<Ticker>(); });
            engine.AddScene("empty", () => { });
            engine.LoadSceneNow(0);
            engine.RunFrame(FrameTiming.FixedStep);
            long t0 = Stopwatch.GetTimestamp();
            engine.LoadSceneNow(1);
            samples[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>Median and 99th percentile of a frame, and the bytes a frame allocates on average.</summary>
    public static (double medianUs, double p99Us, double allocatedPerFrame) MeasureCase(int objects, int behaviours)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("bench", () =>
        {
            // objects in small trees, as rooms are: a root with a few children
            GameObject? root = null;
            for (int i = 0; i < objects; i++)
            {
                var go = i % 10 == 0 || root is null ? new GameObject("room") : new GameObject("part", root.transform);
                if (i % 10 == 0) root = go;
                if (i < behaviours) go.AddComponent<Ticker>();
            }
        });
        engine.LoadSceneNow(0);
        return FrameStats.Measure(() => engine.RunFrame(FrameTiming.FixedStep), frames: 1000);
    }

    /// <summary>A behaviour with a cheap Update, so the frame's cost is the engine's.</summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }
}
