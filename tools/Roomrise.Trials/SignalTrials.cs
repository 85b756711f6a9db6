/*
 * Ends autoplayed runs of the program from outside and judges how they went down. Run starts the
 * signal cases together, each on a data directory of its own, and once they are all over tries the
 * window case alone. Both kinds wait for a sign on disk that the run is up (a log line or the
 * settings file), let it play on for a random while, end it, and pass exit code, standard error
 * and directory to Check. Failures go to the shared TrialFigures, which cases report to from their
 * own threads.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Roomrise.Trials;

/// <summary>
/// Autoplayed runs ended by the signals a desktop sends (SIGHUP when a terminal closes, SIGQUIT, SIGTERM) at a
/// random moment of play, and, with a display, a window destroyed from outside: each must end through the quit path
/// (exit 0, "Roomrise stopped" in its log) with settings that parse.
/// </summary>
internal sealed class SignalTrials
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string program, root;
    private readonly Random random;
    private readonly TrialFigures figures;

    public SignalTrials(string program, string root, int seed, TrialFigures figures)
    {
        this.program = program;
        this.root = root;
        random = new Random(seed);
        this.figures = figures;
    }

    public void Run(bool window)
    {
        // Delays are drawn on this thread before any task starts, so a seed gives the same five
        // whatever order the tasks run in. The index keeps the directories of repeated signals
        // apart, signal-0 to signal-4.
        var cases = new[] { (Signals.SigHup, "SIGHUP"), (Signals.SigQuit, "SIGQUIT"), (15, "SIGTERM"), (Signals.SigHup, "SIGHUP"), (Signals.SigQuit, "SIGQUIT") }
            .Select((c, i) => (c.Item1, c.Item2, after: random.Next(100, 2500), i)).ToList();
        var runs = cases.Select(c => Task.Run(() => Signalled(c.Item1, c.Item2, c.after, Path.Combine(root, $"signal-{c.i}")))).ToArray();
        Task.WaitAll(runs);
        figures.Ran(runs.Length);
        // Asking for the version shows whether xdotool is there; without it the window case is
        // neither run nor counted.
        if (window && Tool("xdotool", "version", out _))
        {
            figures.Ran();
            WindowClosed(Path.Combine(root, "window-closed"));
        }
    }

    private void Signalled(int signal, string name, int afterMs, string dir)
    {
        // The delay doubles as the game's seed, so cases differ in play as well as in timing.
        using var run = ProgramRun.Start(program, new[] { "--headless", "--autoplay", "--seed", afterMs.ToString(), "--data-dir", dir });
        if (!run.WaitForLog(dir, "scene \"MenuScene\" loaded", Bound))
        {
            figures.Failed(run.HasExited ? "crash" : "hang", $"{name}: the run never reached the menu: {run.StandardError.Split('\n')[0]}");
            return;
        }
        Thread.Sleep(afterMs);
        Signals.Send(run.Id, signal);
        // True also means standard error was read to its end, so Check sees all of it.
        if (!run.WaitForExit(TimeSpan.FromSeconds(15))) { figures.Failed("hang", $"{name} after {afterMs} ms: the run did not end"); return; }
        Check($"{name} after {afterMs} ms", run.ExitCode, run.StandardError, dir);
    }

    private void WindowClosed(string dir)
    {
        using var run = ProgramRun.Start(program, new[] { "--autoplay", "--seed", "3", "--data-dir", dir });
        // the menu's settings on disk, then play goes on (the autoplayer's runs change them) until the window goes
        var settings = Path.Combine(dir, "settings.json");
        for (var until = DateTime.UtcNow + Bound; !File.Exists(settings) && DateTime.UtcNow < until && !run.HasExited;) Thread.Sleep(50);
        // The loop also stops on time or on an exit, so the file itself decides.
        if (!File.Exists(settings))
        {
            figures.Failed(run.HasExited ? "crash" : "hang", $"window closed from outside: the window never saved the menu's settings: {run.StandardError.Split('\n')[0]}");
            return;
        }
        Thread.Sleep(random.Next(0, 2000));
        if (!Tool("xdotool", $"search --pid {run.Id}", out var ids) || ids.Split('\n', StringSplitOptions.RemoveEmptyEntries) is not { Length: > 0 } found)
        {
            figures.Failed("lost", "window closed from outside: the game's window was not found");
            return;
        }
        // Results are dropped: a close that did not work shows below as a run that does not end.
        foreach (var id in found) Tool("xdotool", $"windowclose {id}", out _);
        if (!run.WaitForExit(TimeSpan.FromSeconds(15))) { figures.Failed("hang", "window closed from outside: the run did not end"); return; }
        Check("window closed from outside", run.ExitCode, run.StandardError, dir);
    }

    /// <summary>
    /// Returns at the first fault, so a run counts once. Exit code 143 (128 + 15, killed by
    /// SIGTERM) is a crash, 1 without an unhandled exception is lost.
    /// </summary>
    private void Check(string what, int code, string stderr, string dir)
    {
        if (code != 0) { figures.Failed(ProgramRun.KindOf(code, stderr), $"{what}: exit code {code}: {stderr.Split('\n')[0]}"); return; }
        if (!ProgramRun.ReadLog(dir).Contains("[info] Roomrise stopped after", StringComparison.Ordinal)) { figures.Failed("lost", $"{what}: ended without the quit path"); return; }
        // A missing file is an IOException, so it counts as lost too.
        try { JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json"))).Dispose(); }
        catch (Exception e) when (e is IOException or JsonException) { figures.Failed("lost", $"{what}: the settings were not saved whole: {e.Message}"); }
    }

    /// <summary>Runs a tool of the display (bounded); false when it failed or is not there.</summary>
    internal static bool Tool(string name, string args, out string output)
    {
        output = "";
        try
        {
            var psi = new ProcessStartInfo(name, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Children.Start(psi);
            // Both pipes are drained while the tool runs, since a full one would block it.
            var o = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            bool ended = p.WaitForExit(TimeSpan.FromSeconds(20));
            Children.End(p);
            output = ended ? o.Result : "";
            return ended && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
