/*
 * Repeatedly launches the program under test and interrupts it, looking for damage that builds up
 * across runs sharing one data directory. Run draws the signal and delay for each trial, RunOnce
 * starts the child and ends it, and CheckData inspects the files only if the process itself ended
 * as expected. A null result means the trial passed; otherwise the text becomes a note and the
 * kind picks the counter in TrialFigures. The star record and the set of known set-aside files
 * carry over between trials, so trials must run one after another.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Roomrise.Trials;

/// <summary>
/// Starts the real program headless with the autoplayer on one data directory, again and again, and ends each run
/// at a random moment: mostly a SIGKILL (nothing gets to clean up), sometimes a SIGTERM (it must end like a quit, at
/// once). After each run: settings.json parses, no file was found broken and kept aside, the banked stars never went
/// down, and every line of analytics/events.jsonl is one whole JSON object.
/// </summary>
internal sealed class KillTrials
{
    /// <summary>A SIGTERM run that has not ended after this long is a hang.</summary>
    private static readonly TimeSpan TermGrace = TimeSpan.FromSeconds(15);

    private readonly string program;
    private readonly string dataDir;
    private readonly Random random;
    private readonly TrialFigures figures;
    /// <summary>
    /// Highest star count that has passed a check. A drop leaves it unchanged: after 12, a reading
    /// of 11 is reported and the next run is still measured against 12.
    /// </summary>
    private int bestStars;
    /// <summary>
    /// Set-aside files stay in the directory, so their paths are remembered to blame only the run
    /// that produced them.
    /// </summary>
    private readonly HashSet<string> seenAside = new();

    public KillTrials(string program, string dataDir, int seed, TrialFigures figures)
    {
        this.program = program;
        this.dataDir = dataDir;
        random = new Random(seed);
        this.figures = figures;
    }

    public void Run(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            figures.Trials++;
            // One trial in four is polite. Exactly two draws per trial, in this order, let a seed
            // repeat the same signals and delays.
            bool polite = random.Next(4) == 0;
            // The upper bound is exclusive: 200 to 3499 ms.
            var after = TimeSpan.FromMilliseconds(random.Next(200, 3500));
            string? problem = RunOnce(i, polite, after, out var kind);
            if (problem is null) continue;
            figures.Note($"kill {i} ({(polite ? "SIGTERM" : "SIGKILL")} after {after.TotalMilliseconds} ms): {problem}");
            switch (kind)
            {
                case "hang": figures.Hangs++; break;
                case "crash": figures.Crashes++; break;
                default: figures.Lost++; break;
            }
        }
    }

    private string? RunOnce(int trial, bool polite, TimeSpan after, out string kind)
    {
        // Stands for every data problem from CheckData; the process failures below overwrite it.
        kind = "lost";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--seed", trial.ToString(), "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        var stderr = new StringBuilder();
        using var child = Children.Start(psi);
        try
        {
            child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            // Output is discarded, but it must still be read or a full pipe would block the child.
            child.OutputDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            child.BeginOutputReadLine();

            // This wait is also the delay before the signal. An exit within it counts as a crash,
            // even with code 0.
            if (child.WaitForExit(after))
            {
                kind = "crash";
                return $"the run ended by itself with exit code {child.ExitCode}: {FirstLine(stderr)}";
            }
            // If the signal cannot be sent, the trial falls through to the hard kill.
            if (polite && Signals.Terminate(child.Id))
            {
                if (!child.WaitForExit(TermGrace))
                {
                    kind = "hang";
                    return $"the run did not end within {TermGrace.TotalSeconds} s of a SIGTERM";
                }
                if (child.ExitCode != 0)
                {
                    kind = "crash";
                    return $"after a SIGTERM the run ended with exit code {child.ExitCode}: {FirstLine(stderr)}";
                }
            }
            else
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            // The timed wait can return before the last error lines arrive; this overload waits
            // for the end of both streams, so the search below sees all the text.
            child.WaitForExit(); // the output readers are done
            lock (stderr)
                if (stderr.ToString().Contains("Unhandled exception", StringComparison.Ordinal))
                {
                    kind = "crash";
                    return "an unhandled exception: " + FirstLine(stderr);
                }
            return CheckData();
        }
        finally { Children.End(child); }
    }

    private static string FirstLine(StringBuilder sb)
    {
        // RunOnce may already hold this lock, which is fine because the same thread can enter it
        // again.
        lock (sb) return sb.ToString().Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "(nothing on standard error)";
    }

    /// <summary>Null when everything the runs kept is whole, else what is not.</summary>
    private string? CheckData()
    {
        // Add returns false for a known path, so only new ones pass; ToList records them all,
        // though just the first is named.
        var aside = Directory.GetFileSystemEntries(dataDir, "settings.json.corrupt-*").Where(seenAside.Add).ToList();
        if (aside.Count > 0) return $"a start found settings.json broken and kept it aside as {Path.GetFileName(aside[0])}";

        var settings = Path.Combine(dataDir, "settings.json");
        if (File.Exists(settings))
        {
            int stars;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
                // A missing property reads as 0 stars, which counts as a drop once any were
                // banked.
                stars = doc.RootElement.TryGetProperty("int", out var ints) && ints.TryGetProperty("stars", out var s) ? s.GetInt32() : 0;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return $"settings.json does not parse: {e.Message}";
            }
            if (stars < bestStars) return $"the stars went down from {bestStars} to {stars}";
            bestStars = stars;
        }
        else if (bestStars > 0) return "settings.json is gone";

        var events = Path.Combine(dataDir, "analytics", "events.jsonl");
        if (File.Exists(events))
        {
            var text = File.ReadAllText(events);
            if (text.Length > 0 && text[^1] != '\n') return "events.jsonl ends in a cut line";
            int n = 0;
            // Blank lines are skipped and not counted in n.
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                n++;
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"events.jsonl line {n} is not an object";
                }
                catch (JsonException e)
                {
                    return $"events.jsonl line {n} is not whole: {e.Message}";
                }
            }
        }
        return null;
    }

    public int BestStars => bestStars;
}
