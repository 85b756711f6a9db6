namespace Roomrise.Bench;

/// <summary>
/// The benchmark modes of the program (--bench NAME). Each prints one JSON line per case on standard
/// output and returns the exit code. A new mode is one line in <see cref="All"/>.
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
        ["startup"] = StartupBench.Run,
        // the startup benchmark's reference, started by it: a bare window's first frame
        ["bare-window"] = StartupBench.RunBare,
        ["window"] = WindowBench.Run,
    };

    public static int Run(string name, TextWriter stdout, TextWriter stderr)
    {
        if (!All.TryGetValue(name, out var bench))
            throw new CommandLineException($"--bench: no benchmark named '{MessageText.Safe(name)}' (there are: {string.Join(", ", All.Keys.Order(StringComparer.Ordinal))})");
        return bench(stdout);
    }
}
