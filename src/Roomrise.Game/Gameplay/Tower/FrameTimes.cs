namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// The scaled frame times of every frame since the level began, kept as runs of equal times (headless, and
/// whenever the window keeps its pace, a whole run is one entry): what a sleeping room missed, frame by frame.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<(float seconds, long first)> runs = new();

    /// <summary>Frames recorded so far.</summary>
    public long Count { get; private set; }

    public void Add(float seconds)
    {
        if (runs.Count == 0 || BitConverter.SingleToInt32Bits(runs[^1].seconds) != BitConverter.SingleToInt32Bits(seconds))
            runs.Add((seconds, Count));
        Count++;
    }

    /// <summary>The frames from frame <paramref name="from"/> on, as (frame time, frames) in order, into <paramref name="into"/> (cleared first).</summary>
    public void Since(long from, List<(float seconds, long frames)> into)
    {
        into.Clear();
        if (from >= Count) return;
        from = Math.Max(from, 0);
        int lo = 0, hi = runs.Count - 1;
        // the last run that begins at or before the frame
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >>> 1;
            if (runs[mid].first <= from) lo = mid;
            else hi = mid - 1;
        }
        for (int i = lo; i < runs.Count; i++)
        {
            long end = i + 1 < runs.Count ? runs[i + 1].first : Count;
            long start = Math.Max(runs[i].first, from);
            if (end > start) into.Add((runs[i].seconds, end - start));
        }
    }
}
