using System.Globalization;

namespace Roomrise.Game.Progression;

/// <summary>What the STATS panel shows of the run history: the figures over every run kept, the newest scores, and the deaths by hazard kind.</summary>
public sealed record RunStats(
    int Runs, double SecondsPlayed, int Best, double RecentAverage, int RecentCount, long Stars,
    IReadOnlyList<int> LastScores, IReadOnlyList<(string Kind, int Deaths)> DeathsByKind)
{
    /// <summary>The newest runs whose scores are averaged.</summary>
    public const int AverageOf = 20;
    /// <summary>The newest runs whose scores the bar chart shows.</summary>
    public const int ChartOf = 50;

    public static RunStats Of(IReadOnlyList<RunRecord> runs)
    {
        int n = runs.Count;
        var recent = runs.Skip(Math.Max(0, n - AverageOf)).ToList();
        var deaths = runs.GroupBy(r => r.Hazard, StringComparer.Ordinal)
            .Select(g => (Kind: g.Key, Deaths: g.Count()))
            // most first; equal counts in the order of the known kinds, unknown ones after them by name
            .OrderByDescending(d => d.Deaths)
            .ThenBy(d => Order(d.Kind))
            .ThenBy(d => d.Kind, StringComparer.Ordinal)
            .ToList();
        return new RunStats(
            n,
            runs.Sum(r => Math.Max(0, r.Seconds)),
            n == 0 ? 0 : runs.Max(r => r.Score),
            recent.Count == 0 ? 0 : recent.Average(r => r.Score),
            recent.Count,
            runs.Sum(r => (long)Math.Max(0, r.Stars)),
            runs.Skip(Math.Max(0, n - ChartOf)).Select(r => r.Score).ToList(),
            deaths);
    }

    private static int Order(string kind)
    {
        for (int i = 0; i < HazardKind.All.Count; i++)
            if (HazardKind.All[i] == kind) return i;
        return HazardKind.All.Count;
    }

    /// <summary>Time played as the panel writes it: "45 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(double seconds)
    {
        long s = (long)Math.Floor(Math.Max(0, seconds));
        if (s < 60) return s.ToString(CultureInfo.InvariantCulture) + " s";
        if (s < 3600) return string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s");
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s % 3600 / 60:00} min");
    }

    /// <summary>The average as the panel writes it: one decimal, none for a whole number.</summary>
    public static string Average(double value) =>
        Math.Round(value, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
