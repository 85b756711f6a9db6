using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// Headless start-up against a bare .NET start (the first line of the startup benchmark): the game started as a child process with --headless
/// --frames 1 (launch, first scene, first frame, exit) and the do-nothing Roomrise.BareStart program, one
/// after the other for several rounds. One JSON line: the medians in milliseconds and their ratio.
/// </summary>
public static class HeadlessStartBench
{
    private const int Rounds = 7;

    public static int Run(TextWriter output)
    {
        string dir = AppContext.BaseDirectory;
        string bare = Path.Combine(dir, "Roomrise.BareStart.dll");
        if (!File.Exists(bare))
        {
            Console.Error.WriteLine($"roomrise-bench: startup: {bare} is missing (build the bench)");
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "roomrise-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var gameMs = new double[Rounds];
            var bareMs = new double[Rounds];
            // one untimed start of each first: the files are then in the page cache for both
            var startGame = () => BenchProgram.Game("--headless", "--frames", "1", "--data-dir", data);
            Start(BenchProgram.Dotnet(bare), "the bare start");
            Start(startGame(), "the game");
            for (int i = 0; i < Rounds; i++)
            {
                bareMs[i] = Start(BenchProgram.Dotnet(bare), "the bare start");
                gameMs[i] = Start(startGame(), "the game");
            }
            Array.Sort(gameMs);
            Array.Sort(bareMs);
            double g = gameMs[Rounds / 2], b = bareMs[Rounds / 2];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"startup\",\"mode\":\"headless\",\"first_frame_ms\":{g:0.0},\"bare_ms\":{b:0.0},\"ratio\":{g / b:0.00},\"rounds\":{Rounds}}}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Milliseconds from starting the program to its exit; a failed run ends the benchmark.</summary>
    private static double Start(ProcessStartInfo info, string what)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {what}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{what} exited with {p.ExitCode}: {stderr.Result.Trim()}");
        _ = stdout.Result;
        return ms;
    }
}
