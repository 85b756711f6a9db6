using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// Launch to the first frame drawn, the game against a bare window: each is started as a program of its own,
/// turn about, several times, and reports how long after its launch its first frame was on screen (the game's
/// window logs it; the bare one is <see cref="RunBare"/>). Each round starts the game twice in one fresh data
/// directory: its first launch there, then a later one, which finds what the first left in the cache (the JIT
/// profile), as every launch but a player's very first does. Prints the medians and their ratios. Needs a display.
/// </summary>
public static class StartupBench
{
    private const int Rounds = 5;
    private static string FirstFrameLog => Benchmarks.Backend.FirstFrameLogPrefix;

    public static int Run(TextWriter output)
    {
        // first the headless start against a bare .NET program, which needs no display
        int headless = HeadlessStartBench.Run(output);
        if (headless != 0) return headless;
        if (Benchmarks.Backend.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"roomrise-bench: startup needs a display to open windows on: {problem}");
            return 1;
        }
        var bare = new List<double>();
        var game = new List<double>();
        var later = new List<double>();
        var root = Directory.CreateTempSubdirectory("roomrise-startup-").FullName;
        try
        {
            for (int i = 0; i < Rounds; i++)
            {
                bare.Add(Bare());
                var data = Path.Combine(root, $"data{i}");
                game.Add(Game(data));
                later.Add(Game(data));
            }
        }
        finally { Directory.Delete(root, true); }
        double b = Median(bare), g = Median(game), l = Median(later);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"startup\",\"rounds\":{Rounds},\"bare_window_first_frame_ms\":{b:0.0},\"game_first_frame_ms\":{g:0.0},\"ratio\":{g / b:0.00},\"game_later_launch_ms\":{l:0.0},\"later_launch_ratio\":{l / b:0.00}}}"));
        return 0;
    }

    /// <summary>The reference: a bare window that clears and shows one frame, then says when, and closes.</summary>
    public static int RunBare(TextWriter output)
    {
        Benchmarks.Backend.ShowBareWindow(() => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FirstFrameLog}{SinceLaunch():0.0} ms")));
        return 0;
    }

    /// <summary>Milliseconds since this process was launched.</summary>
    public static double SinceLaunch() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static double Bare()
    {
        var (code, stdout, _) = Start(BenchProgram.Bench("bare-window"));
        return Parse(code == 0 ? stdout : "", "the bare window");
    }

    private static double Game(string data)
    {
        var (code, _, _) = Start(BenchProgram.Game("--frames", "2", "--seed", "1", "--data-dir", data));
        var log = Path.Combine(data, "logs", "developer.log");
        return Parse(code == 0 && File.Exists(log) ? File.ReadAllText(log) : "", "the game");
    }

    private static double Parse(string text, string what)
    {
        int at = text.IndexOf(FirstFrameLog, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"{what} did not report its first frame");
        var rest = text[(at + FirstFrameLog.Length)..];
        return double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
    }

    /// <summary>Runs the program to its end (a minute at most).</summary>
    private static (int code, string stdout, string stderr) Start(ProcessStartInfo program)
    {
        using var p = Process.Start(program)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException("a started program did not end");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
