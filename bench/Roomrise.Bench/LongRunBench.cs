using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// A long run: one unbroken climb in the real "GameScene", the character invincible, lifted a room every 3 s
/// (the pace at which the spawner adds rooms, so the tower grows ahead of it all the way) and shutting each
/// room's door behind it as passing through the gap does, every turret and blade of the awake rooms working.
/// After a lead-in of two minutes through the tower's lowest rooms, <see cref="Minutes"/> minutes of game time are
/// measured (20 unless told otherwise). Per minute one JSON line: the median and 99th percentile of the frame
/// time, the managed heap after a full collection, the working set, the rooms the tower holds and the rooms built
/// (the tower lets go of those far below); then a summary line: <c>minute_ratio</c> (the last minute's median over
/// the first's), <c>p99_ratio</c>, <c>heap_ratio</c> and <c>ws_ratio</c> (the largest of the minutes after the
/// first over the first's) and <c>heap_kb_per_room</c> (the heap's growth per room built). <c>--crazy</c> climbs
/// in crazy mode (lines with <c>"crazy":true</c>). Headless (several runs, see <see cref="HeadlessRuns"/>),
/// then once in the window when a display is there (<see cref="WindowMinutes"/>, as many unless told
/// otherwise): there the frames run back to back with no frame sync, each one 1/60 s of game time, so the run
/// takes as long as its frames cost. A warm-up level runs first, so the first minute does not measure the JIT.
/// </summary>
public static class LongRunBench
{
    public const int DefaultMinutes = 20;
    /// <summary>Minutes of game time of the headless run.</summary>
    public static int Minutes = DefaultMinutes;
    /// <summary>Minutes of game time of the window's run (null: as many as headless).</summary>
    public static int? WindowMinutes;
    /// <summary>The climb in crazy mode (the tower recoloured at every room entered, the camera turning).</summary>
    public static bool Crazy;
    /// <summary>
    /// Where the first headless run writes heap snapshots of its first and last minute ("minute-1.gcdump" and so on,
    /// taken by dotnet-gcdump between frames, after the minute's figures); null: none.
    /// </summary>
    public static string? DumpDirectory;

    private const int FramesPerMinute = 3600;
    /// <summary>Frames between two lifts of the climber: the spawner's pace of a room every 3 s.</summary>
    private const int ClimbFrames = 180;
    private const int StartRooms = 11;
    /// <summary>
    /// Headless runs are short (seconds): nine of them, each with a seed of its own (so a tower of other rooms), and
    /// per minute the median of the nine, so that neither a burst of the machine's other load nor one stretch of
    /// heavy rooms decides a minute (twenty rooms of one seed differ by 10 to 20 % from those of another).
    /// </summary>
    public const int DefaultRuns = 9;
    /// <summary>Headless runs (each of its own seed).</summary>
    public static int HeadlessRuns = DefaultRuns;
    /// <summary>
    /// Frames climbed before the first measured minute (forty rooms): the lowest twenty are of the gentle templates,
    /// and the spawner's first batch is built all at once, its turrets firing in step; both cost less than the rest of
    /// the tower (10 % in the median), so measuring from the start would take them for the run's first minute.
    /// </summary>
    private const int LeadIn = 2 * FramesPerMinute;

    public static int Run(TextWriter output)
    {
        global::Roomrise.Game.Progression.GameModeManager.CrazyModeActive = Crazy;
        WarmUp();
        Climb(output, "headless", Minutes, HeadlessRuns);
        int windowMinutes = WindowMinutes ?? Minutes;
        if (windowMinutes > 0 && !Climb(output, "window", windowMinutes, runs: 1))
            Console.Error.WriteLine("roomrise-bench: long-run: no display for the window mode (run it under xvfb-run)");
        return 0;
    }

    private static void WarmUp()
    {
        var (engine, _) = TowerBench.Level(StartRooms, headless: true, ClimbFrames, shutDoors: true, holdScoreFrom: 121);
        using (engine)
        {
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < 600 || warm.Elapsed.TotalSeconds < 4.0; i++) engine.RunFrame(FrameTiming.FixedStep);
        }
    }

    /// <summary>What one minute of game time cost.</summary>
    private sealed record Minute(double Median, double P99, double HeapMb, double WorkingSetMb, int Rooms, int Built, int Climbed);

    /// <summary>
    /// The climb in that mode, <paramref name="runs"/> times over (each from a new level of its own seed): per minute
    /// the median over the runs of each figure. False when the window could not open.
    /// </summary>
    private static bool Climb(TextWriter output, string mode, int minutes, int runs)
    {
        var wall = Stopwatch.StartNew();
        var all = new List<List<Minute>>();
        for (int run = 0; run < runs; run++)
        {
            var one = ClimbOnce(mode, minutes, seed: run + 1);
            if (one is null) return false;
            all.Add(one);
        }
        var best = Enumerable.Range(0, minutes).Select(i => new Minute(
            Mid(all.Select(r => r[i].Median)), Mid(all.Select(r => r[i].P99)), Mid(all.Select(r => r[i].HeapMb)),
            Mid(all.Select(r => r[i].WorkingSetMb)), all[^1][i].Rooms, all[^1][i].Built, all[^1][i].Climbed)).ToList();
        for (int i = 0; i < best!.Count; i++)
        {
            var m = best[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"long-run\",\"mode\":\"{mode}\",{CrazyKey}\"minute\":{i + 1},\"median_us\":{m.Median:0.0},\"p99_us\":{m.P99:0.0},\"heap_mb\":{m.HeapMb:0.00},\"ws_mb\":{m.WorkingSetMb:0.0},\"rooms\":{m.Rooms},\"built\":{m.Built},\"climbed\":{m.Climbed}}}"));
        }
        double heapAfterFirst = best.Count > 1 ? best.Skip(1).Max(m => m.HeapMb) : best[0].HeapMb;
        double wsAfterFirst = best.Count > 1 ? best.Skip(1).Max(m => m.WorkingSetMb) : best[0].WorkingSetMb;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"long-run\",\"mode\":\"{mode}\",{CrazyKey}\"minutes\":{minutes},\"runs\":{runs},\"minute_ratio\":{best[^1].Median / best[0].Median:0.00},\"p99_ratio\":{best[^1].P99 / best[0].P99:0.00},\"heap_ratio\":{heapAfterFirst / best[0].HeapMb:0.00},\"ws_ratio\":{wsAfterFirst / best[0].WorkingSetMb:0.00},\"heap_kb_per_room\":{(best[^1].HeapMb - best[0].HeapMb) * 1024 / Math.Max(1, best[^1].Built - best[0].Built):0.0},\"seconds\":{wall.Elapsed.TotalSeconds:0.0}}}"));
        output.Flush();
        return true;
    }

    private static string CrazyKey => Crazy ? "\"crazy\":true," : "";

    private static double Mid(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static List<Minute>? ClimbOnce(string mode, int minutes, int seed)
    {
        bool headless = mode == "headless";
        var (engine, climber) = TowerBench.Level(StartRooms, headless, ClimbFrames, seed, shutDoors: true, holdScoreFrom: 121);
        using (engine)
        {
            IGameWindow? window = null;
            if (!headless)
            {
                window = Benchmarks.Backend.Open(engine, new WindowOptions { VSync = false, Sound = false, Title = "Roomrise bench" });
                if (window is null) return null;
            }
            using (window)
            {
                Action frame = window is null ? () => engine.RunFrame(FrameTiming.FixedStep) : () => window.Host.Step(FrameTiming.FixedStep);
                for (int i = 0; i < LeadIn; i++) frame();
                var samples = new double[FramesPerMinute];
                var result = new List<Minute>();
                for (int minute = 1; minute <= minutes; minute++)
                {
                    for (int i = 0; i < FramesPerMinute; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        frame();
                        samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    }
                    Array.Sort(samples);
                    // between frames, untimed: what the run keeps, not what it has yet to collect
                    double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                    int rooms = TowerBand.Instance.IsAlive() ? TowerBand.Instance.RoomCount : 0;
                    int built = EngineObject.FindObjectOfType<SpawnerScript>() is { } spawner ? spawner.totalRooms : 0;
                    int climbed = climber is TowerBench.Climber c ? c.Climbed : 0;
                    result.Add(new Minute(P(samples, 0.5), P(samples, 0.99), heap, WorkingSetMb(), rooms, built, climbed));
                    if (DumpDirectory is not null && headless && seed == 1 && (minute == 1 || minute == minutes)) Dump($"{mode}-minute-{minute}");
                }
                return result;
            }
        }
    }

    /// <summary>A heap snapshot of this process now, by dotnet-gcdump (on the path or among the .NET tools).</summary>
    private static void Dump(string name)
    {
        Directory.CreateDirectory(DumpDirectory!);
        string tools = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".dotnet", "tools", "dotnet-gcdump");
        var start = new ProcessStartInfo(File.Exists(tools) ? tools : "dotnet-gcdump")
        {
            ArgumentList = { "collect", "-p", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "-o", Path.Combine(DumpDirectory!, name + ".gcdump") },
            RedirectStandardOutput = true,
        };
        using var dump = Process.Start(start)!;
        dump.StandardOutput.ReadToEnd();
        dump.WaitForExit();
        Console.Error.WriteLine($"roomrise-bench: long-run: heap snapshot {name} written to {DumpDirectory} (exit {dump.ExitCode})");
    }

    private static double P(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    private static double WorkingSetMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }
}
