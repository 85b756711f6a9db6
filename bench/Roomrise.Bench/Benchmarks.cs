namespace Roomrise.Bench;

/// <summary>
/// The benchmarks, by name. Each prints one JSON line per case on standard output and returns the exit code.
/// A new benchmark is one line in <see cref="All"/>.
/// </summary>
public static class Benchmarks
{
    public static readonly Dictionary<string, Func<TextWriter, int>> All = new(StringComparer.Ordinal)
    {
        ["runtime"] = RuntimeBenchmark.Run,
        ["draw"] = DrawBench.Run,
        ["physics"] = PhysicsBenchmark.Run,
        ["level"] = LevelBenchmark.Run,
        ["rooms"] = RoomsBench.Run,
        ["tower"] = TowerBench.Run,
        ["long-run"] = LongRunBench.Run,
        ["startup"] = StartupBench.Run,
        // the startup benchmark's reference, started by it: a bare window's first frame
        ["bare-window"] = StartupBench.RunBare,
        ["window"] = WindowBench.Run,
    };

    /// <summary>The game's window backend (the game picks it; the benchmarks name none of their own).</summary>
    public static IGameBackend Backend => global::Roomrise.Program.Backend;
}
