using System.Diagnostics;

namespace Roomrise.Trials;

/// <summary>
/// The real program, headless and autoplayed, given the hostile catalogue with --catalogue: one run per hostile
/// answer, as the catalogue document itself or as its first picture, all at once. Each run must end by itself
/// (exit 0) soon after its frames, with no exception in its output or its developer log, and no line of that log
/// longer than the log's cap (whatever size the server gave its answers).
/// </summary>
internal sealed class CatalogueRuns
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly string program;
    private readonly string root;
    private readonly HostileCatalogue catalogue;
    private readonly TrialFigures figures;

    public CatalogueRuns(string program, string root, HostileCatalogue catalogue, TrialFigures figures)
    {
        this.program = program;
        this.root = root;
        this.catalogue = catalogue;
        this.figures = figures;
    }

    public void Run()
    {
        var addresses = HostileCatalogue.Cases.Select(c => c.image ? catalogue.DocumentWithBubble(c.path) : catalogue.Url(c.path)).ToList();
        var runs = addresses.Select((url, i) => Task.Run(() => RunOnce(url, Path.Combine(root, $"catalogue-{i}")))).ToArray();
        Task.WaitAll(runs);
        figures.Trials += runs.Length;
        foreach (var (kind, note) in runs.Select(r => r.Result).Where(r => r.kind is not null))
        {
            figures.Note(note!);
            if (kind == "hang") figures.Hangs++;
            else figures.Crashes++;
        }
    }

    private (string? kind, string? note) RunOnce(string url, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--frames", "600", "--seed", "1", "--catalogue", url, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        using var child = Children.Start(psi);
        try
        {
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(Bound)) return ("hang", $"--catalogue {url}: the run did not end within {Bound.TotalSeconds} s");
            child.WaitForExit();
            if (child.ExitCode != 0) return ("crash", $"--catalogue {url}: exit code {child.ExitCode}: {stderr.Result.Split('\n')[0]}");
            if (stderr.Result.Contains("Exception", StringComparison.Ordinal)) return ("crash", $"--catalogue {url}: {stderr.Result.Split('\n')[0]}");
            _ = stdout.Result;
            var log = Path.Combine(dataDir, "logs", "developer.log");
            var thrown = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l =>
                // an exception a component let through, or one the download itself did not expect
                l.Contains("[error]", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal) || l.Contains("Request failed:", StringComparison.Ordinal)) : null;
            if (thrown is not null) return ("crash", $"--catalogue {url}: {thrown}");
            // the cap, its "… (N more bytes)" and the time and level before it
            int longest = File.Exists(log) ? File.ReadLines(log).Max(l => (int?)l.Length) ?? 0 : 0;
            return longest <= DeveloperLog.MaxLineLength + 64 ? (null, null) : ("lost", $"--catalogue {url}: a developer-log line of {longest} characters");
        }
        finally { Children.End(child); }
    }
}
