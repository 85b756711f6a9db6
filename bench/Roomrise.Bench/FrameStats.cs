using System.Diagnostics;

namespace Roomrise.Bench;

/// <summary>Times frames and reports their median and 99th percentile in microseconds, and what they allocate.</summary>
public static class FrameStats
{
    /// <summary>
    /// Runs untimed frames until both <paramref name="warmupFrames"/> and <paramref name="warmupSeconds"/> have
    /// passed (the JIT recompiles hot code after a while; timing before that measures the JIT), then times
    /// <paramref name="frames"/> calls.
    /// </summary>
    public static (double medianUs, double p99Us, double bytesPerFrame) Measure(Action frame, int frames, int warmupFrames = 120, double warmupSeconds = 0.5)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmupFrames || warm.Elapsed.TotalSeconds < warmupSeconds; i++) frame();
        var samples = new double[frames];
        GC.Collect();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
        Array.Sort(samples);
        return (Percentile(samples, 0.5), Percentile(samples, 0.99), bytes);
    }

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
