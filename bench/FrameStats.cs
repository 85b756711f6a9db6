using System.Diagnostics;

namespace Roomrise.Bench;

/// <summary>Times frames and reports their median and 99th percentile in microseconds.</summary>
public static class FrameStats
{
    /// <summary>Runs <paramref name="warmup"/> untimed frames, then times <paramref name="frames"/> calls.</summary>
    public static (double medianUs, double p99Us) Measure(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        var samples = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(samples);
        return (Percentile(samples, 0.5), Percentile(samples, 0.99));
    }

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
