namespace Roomrise.Trials;

/// <summary>
/// Paths the program cannot use, each of which must be said on standard error with an exit code that is not 0:
/// a recording into folders that are not there (none may be made), a recording the disk refuses, and a HOME or an
/// XDG_DATA_HOME that is a file (the message names the variable).
/// </summary>
internal sealed class PathTrials
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string program, root;
    private readonly TrialFigures figures;

    public PathTrials(string program, string root, TrialFigures figures)
    {
        this.program = program;
        this.root = root;
        this.figures = figures;
    }

    public void Run()
    {
        var data = Path.Combine(root, "paths");
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        var missing = Path.Combine(root, "not", "there");
        var cases = new List<(string what, string[] args, Dictionary<string, string?>? env, int code, string said, Func<string?>? check)>
        {
            ("--record into missing folders", new[] { "--headless", "--frames", "5", "--data-dir", data + "-1", "--record", Path.Combine(missing, "rec.txt") }, null,
                2, "there is no folder", () => Directory.Exists(Path.Combine(root, "not")) ? "the missing folders were made" : null),
            ("HOME is a file", new[] { "--headless", "--frames", "5" }, new() { ["HOME"] = file, ["XDG_DATA_HOME"] = null }, 2, $"from HOME='{file}'", null),
            ("XDG_DATA_HOME is a file", new[] { "--headless", "--frames", "5" }, new() { ["XDG_DATA_HOME"] = file }, 2, $"from XDG_DATA_HOME='{file}'", null),
        };
        if (File.Exists("/dev/full"))
            cases.Add(("--record onto a full device", new[] { "--headless", "--autoplay", "--frames", "120", "--data-dir", data + "-2", "--record", "/dev/full" }, null,
                4, "--record: the recording to '/dev/full' is not whole", null));
        var runs = cases.Select(c => Task.Run(() => ProgramRun.Complete(program, c.args, Bound, c.env))).ToArray();
        Task.WaitAll(runs);
        figures.Ran(runs.Length);
        foreach (var (c, (code, stderr)) in cases.Zip(runs.Select(r => r.Result)))
        {
            if (code != c.code || !stderr.Contains(c.said, StringComparison.Ordinal))
                figures.Failed(code is null || code >= 128 ? ProgramRun.KindOf(code, stderr) : "lost", $"{c.what}: exit code {code?.ToString() ?? "none (hung)"}: {stderr.Split('\n')[0]}");
            else if (c.check?.Invoke() is { } wrong) figures.Failed("lost", $"{c.what}: {wrong}");
        }
    }
}
