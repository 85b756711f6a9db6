/*
 * Runs the real program against storage that refuses writes and records the outcome in the shared
 * figures. The full-device trial runs on a pool thread while the tmpfs rounds go one after another
 * on the caller's thread, so both may report to the figures at the same time. Either trial judges
 * a run by its exit code first and by the saved settings after that. A tmpfs round has its own
 * mount under the root, taken before its try block and released in the finally, whichever check
 * ends the round.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Roomrise.Trials;

/// <summary>
/// Disks that refuse the program's writes: the analytics events on Linux's always-full device; and, as root, a whole
/// data directory on a small tmpfs that fills up at a random moment of play, the run then ended by SIGTERM. Each
/// run must end as asked (exit 0) with no temporary file left and settings that parse; with room again the next run
/// saves. Not root: the tmpfs trial is skipped, and said.
/// </summary>
internal sealed class FullDiskTrials
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string program, root;
    private readonly Random random;
    private readonly TrialFigures figures;

    public FullDiskTrials(string program, string root, int seed, TrialFigures figures)
    {
        this.program = program;
        this.root = root;
        // Drawn from only by the tmpfs rounds, which run in sequence, so one seed gives the same
        // fill moments again and the generator is not shared between threads.
        random = new Random(seed);
        this.figures = figures;
    }

    public void Run(int rounds)
    {
        var always = Task.Run(AlwaysFull);
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") figures.Skip("full disk on a small tmpfs: mounting one needs root");
        else
            for (int i = 0; i < rounds; i++) SmallDisk(i);
        always.Wait();
    }

    private void AlwaysFull()
    {
        if (!File.Exists("/dev/full")) { figures.Skip("analytics on a full device: there is no /dev/full"); return; }
        figures.Ran();
        var dir = Path.Combine(root, "full-device");
        Directory.CreateDirectory(Path.Combine(dir, "analytics"));
        // The link must be in place before the program starts, so that opening the events file
        // reaches the device. The rest of the directory stays on the ordinary disk, which is why
        // the settings are still expected to be saved.
        File.CreateSymbolicLink(Path.Combine(dir, "analytics", "events.jsonl"), "/dev/full");
        var (code, stderr) = ProgramRun.Complete(program, new[] { "--headless", "--autoplay", "--frames", "900", "--seed", "2", "--data-dir", dir }, Bound);
        // A run that did not end has a null code, and null != 0 is true, so hangs are caught here
        // too.
        if (code != 0) figures.Failed(ProgramRun.KindOf(code, stderr), $"analytics on a full device: exit code {code?.ToString() ?? "none (hung)"}: {stderr.Split('\n')[0]}");
        else if (Unsaved(dir) is { } wrong) figures.Failed("lost", $"analytics on a full device: {wrong}");
    }

    private void SmallDisk(int round)
    {
        var disk = Directory.CreateDirectory(Path.Combine(root, $"small-disk-{round}")).FullName;
        if (!Tool("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk)) { figures.Skip($"full disk on a small tmpfs: it could not be mounted at {disk}"); return; }
        try
        {
            // Counts both runs, the one on the filling disk and the one with room again, even if
            // the round returns before the second.
            figures.Ran(2);
            var dir = Path.Combine(disk, "data");
            // Milliseconds, 0 to 2999, counted from the moment the settings file is seen.
            int fillAfter = random.Next(0, 3000);
            using (var run = ProgramRun.Start(program, new[] { "--headless", "--autoplay", "--seed", (round + 10).ToString(), "--data-dir", dir }))
            {
                if (!run.WaitForLog(dir, "scene \"MenuScene\" loaded", Bound))
                {
                    figures.Failed(run.HasExited ? "crash" : "hang", $"small disk {round}: the run never reached the menu: {run.StandardError.Split('\n')[0]}");
                    return;
                }
                // the menu's settings reach the disk first: that file must come through the full disk whole
                var settings = Path.Combine(dir, "settings.json");
                // Looks every 50 ms and stops early if the run exits; the check after the loop
                // then decides by the file alone.
                for (var until = DateTime.UtcNow + Bound; !File.Exists(settings) && DateTime.UtcNow < until && !run.HasExited;) Thread.Sleep(50);
                if (!File.Exists(settings))
                {
                    figures.Failed(run.HasExited ? "crash" : "lost", $"small disk {round}: the menu's settings were never saved: {run.StandardError.Split('\n')[0]}");
                    return;
                }
                Thread.Sleep(fillAfter);
                // The filler lies beside the data directory, not in it, so it can be deleted
                // without touching what the run saved.
                Fill(Path.Combine(disk, "filler"));
                Thread.Sleep(1500); // play goes on against the full disk: settings, events and log lines refused
                Signals.Terminate(run.Id);
                if (!run.WaitForExit(TimeSpan.FromSeconds(15))) { figures.Failed("hang", $"small disk {round}, full after {fillAfter} ms: no end after SIGTERM"); return; }
                if (run.ExitCode != 0) { figures.Failed(ProgramRun.KindOf(run.ExitCode, run.StandardError), $"small disk {round}, full after {fillAfter} ms: exit code {run.ExitCode}: {run.StandardError.Split('\n')[0]}"); return; }
            }
            // Looked for only once the run has ended, since a save in progress may have its
            // temporary file there.
            var left = Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories);
            if (left.Length > 0) { figures.Failed("lost", $"small disk {round}: a temporary file was left: {Path.GetFileName(left[0])}"); return; }
            if (Unsaved(dir) is { } wrong) { figures.Failed("lost", $"small disk {round}: {wrong}"); return; }

            File.Delete(Path.Combine(disk, "filler"));
            var (code, stderr) = ProgramRun.Complete(program, new[] { "--headless", "--autoplay", "--frames", "300", "--seed", "3", "--data-dir", dir }, Bound);
            if (code != 0) figures.Failed(ProgramRun.KindOf(code, stderr), $"small disk {round}, room again: exit code {code?.ToString() ?? "none (hung)"}: {stderr.Split('\n')[0]}");
            else if (ProgramRun.ReadLog(dir).Contains("saving failed", StringComparison.Ordinal)) figures.Failed("lost", $"small disk {round}, room again: saving still failed");
        }
        finally { Tool("umount", "-l", disk); }
    }

    /// <summary>Null when settings.json is there and parses, else what is wrong.</summary>
    private static string? Unsaved(string dir)
    {
        // A missing file raises an IOException and an empty one a JsonException, so both come back
        // as text; a document such as [] parses but is refused for not being an object.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
            return doc.RootElement.ValueKind == JsonValueKind.Object ? null : "settings.json is not an object";
        }
        catch (Exception e) when (e is IOException or JsonException) { return $"settings.json: {e.Message}"; }
    }

    /// <summary>
    /// Ends only when a write fails, so the path must be on the small mount: at 256 KiB, no more
    /// than 64 blocks of 4096 bytes fit.
    /// </summary>
    private static void Fill(string path)
    {
        // Without a buffer each block goes straight to the disk, so the refusal surfaces in the
        // loop and not on closing.
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { /* full */ }
    }

    /// <summary>
    /// True only if the tool ended by itself within 20 seconds with exit code 0; one that cannot be
    /// started gives false.
    /// </summary>
    private static bool Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Children.Start(psi);
            // Both pipes are drained so that a tool with much to say cannot block on a full one.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            bool ended = p.WaitForExit(TimeSpan.FromSeconds(20));
            Children.End(p);
            return ended && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
