/*
 * Turns a command line into a choice of benchmark and the settings it runs with. Run reads the
 * arguments from left to right and writes option values straight into static members of
 * BenchProgram and LongRunBench. Only after the whole line has been accepted does it look the name
 * up in Benchmarks.All and call the benchmark, whose result becomes the exit code. The settings
 * belong to the whole process, so they stay set after Run returns, even when a later argument is
 * refused.
 */
namespace Roomrise.Bench;

/// <summary>
/// The benchmarks' program: <c>NAME [--game PATH] [--minutes N] [--window-minutes N] [--runs N] [--crazy] [--gcdump DIR]</c> runs one benchmark (<see cref="Benchmarks.All"/>), which prints
/// JSON lines on standard output; a bad command line is one line on standard error and exit code 2.
/// </summary>
public static class Program
{
    public const int BadUsage = 2;

    /// <summary>
    /// Built when the type is initialised, so the names and default values come from the code that
    /// uses them and cannot drift from it.
    /// </summary>
    public static readonly string Usage = $"""
        Usage: dotnet run --project bench/Roomrise.Bench -c Release -- NAME [--game PATH] [--minutes N] [--window-minutes N] [--runs N] [--crazy] [--gcdump DIR]
          NAME          the benchmark: {string.Join(", ", Benchmarks.All.Keys)}
                          (bare-window is the startup benchmark's reference, which it starts itself)
          --game PATH   the game program the start-up benchmarks start (a published Roomrise, or a Roomrise.dll);
                          by default the Roomrise built beside the bench
          --minutes N   minutes of game time of the long-run benchmark (default {LongRunBench.DefaultMinutes})
          --window-minutes N
                        minutes of game time of its window run (default: as --minutes; 0 leaves it out)
          --runs N      headless runs of the long-run benchmark, each with a seed of its own (default {LongRunBench.DefaultRuns})
          --crazy       the long-run benchmark climbs in crazy mode
          --gcdump DIR  the long-run benchmark's first headless run writes heap snapshots (dotnet-gcdump) of its
                          first and last minute to DIR, between frames
          --help        this text
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? name = null;
        // Options that take a value advance i themselves, so the loop's own step then moves past
        // the value.
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--game":
                    if (i + 1 >= args.Count) return Bad("--game needs a path");
                    var game = Path.GetFullPath(args[++i]);
                    if (!File.Exists(game)) return Bad($"--game: no program at {game}");
                    BenchProgram.GamePath = game;
                    break;
                case "--runs":
                    // The bounds test comes first, so ++i never reads past the end.
                    // NumberStyles.None admits digits only: "+3", "-3" and " 3" fail, as does a
                    // number too big for an int; "0" parses but is refused by the range test.
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int runs) || runs < 1)
                        return Bad("--runs needs a whole number of runs (at least 1)");
                    LongRunBench.HeadlessRuns = runs;
                    break;
                case "--crazy":
                    LongRunBench.Crazy = true;
                    break;
                case "--gcdump":
                    if (i + 1 >= args.Count) return Bad("--gcdump needs a directory");
                    LongRunBench.DumpDirectory = Path.GetFullPath(args[++i]);
                    break;
                case "--minutes" or "--window-minutes":
                    // Kept before ++i moves on to the value, because the range test, the message
                    // and the assignment below still need to know which option this was.
                    var option = args[i];
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int minutes)
                        || minutes < (option == "--minutes" ? 1 : 0))
                        return Bad($"{option} needs a whole number of minutes{(option == "--minutes" ? " (at least 1)" : "")}");
                    if (option == "--minutes") LongRunBench.Minutes = minutes;
                    else LongRunBench.WindowMinutes = minutes;
                    break;
                // Must stay below the known options and above the name case, or a mistyped option
                // would be taken for a benchmark's name.
                case var a when a.StartsWith('-'):
                    return Bad($"unknown option {a}");
                case var a when name is null:
                    name = a;
                    break;
                case var a:
                    return Bad($"unexpected argument '{a}'");
            }
        }
        string names = string.Join(", ", Benchmarks.All.Keys.Order(StringComparer.Ordinal));
        if (name is null) return Bad($"which benchmark? (there are: {names})");
        if (!Benchmarks.All.TryGetValue(name, out var bench)) return Bad($"no benchmark named '{name}' (there are: {names})");
        return bench(stdout);

        // Returns the exit code so that a caller can report and leave in one statement.
        int Bad(string message)
        {
            stderr.WriteLine($"roomrise-bench: {message}");
            return BadUsage;
        }
    }
}
