namespace Roomrise.Trials;

/// <summary>
/// Copies of the program on one data directory: while one runs, every other (headless, and one in the window when
/// there is a display) must say that the game is already running with that directory and end with exit code 2,
/// leaving the running copy's log where it is; once the holder is killed, the next copy runs.
/// </summary>
internal sealed class CopyTrials
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string program, root;
    private readonly TrialFigures figures;

    public CopyTrials(string program, string root, TrialFigures figures)
    {
        this.program = program;
        this.root = root;
        this.figures = figures;
    }

    public void Run(bool window)
    {
        var dir = Path.Combine(root, "copies");
        var refusal = $"roomrise: the game is already running with that data directory: {dir}";
        using var holder = ProgramRun.Start(program, new[] { "--headless", "--autoplay", "--seed", "1", "--data-dir", dir });
        figures.Ran();
        if (!holder.WaitForLog(dir, "loaded", Bound))
        {
            figures.Failed(holder.HasExited ? "crash" : "hang", $"copies: the first copy never loaded a scene: {holder.StandardError.Split('\n')[0]}");
            return;
        }
        var holderLog = ProgramRun.ReadLog(dir);

        var seconds = Enumerable.Range(2, 4).Select(seed => Task.Run(() =>
            ProgramRun.Complete(program, new[] { "--headless", "--frames", "60", "--seed", seed.ToString(), "--data-dir", dir }, Bound))).ToList();
        if (window)
            seconds.Add(Task.Run(() => ProgramRun.Complete(program, new[] { "--seed", "9", "--data-dir", dir }, Bound)));
        figures.Ran(seconds.Count);
        foreach (var (i, (code, stderr)) in seconds.Select((t, i) => (i, t.Result)))
        {
            string which = i < 4 ? $"headless copy {i + 2}" : "the window copy";
            if (code == 2 && stderr.Trim() == refusal) continue;
            figures.Failed(code == 0 ? "lost" : ProgramRun.KindOf(code, stderr), $"copies: {which} on a held directory: exit code {code?.ToString() ?? "none (hung)"}: {stderr.Split('\n')[0]}");
        }
        if (File.Exists(Path.Combine(dir, "logs", "developer.1.log")) || !ProgramRun.ReadLog(dir).StartsWith(holderLog, StringComparison.Ordinal))
        {
            figures.Ran();
            figures.Failed("lost", "copies: a second copy rotated the running copy's developer log");
        }

        // the system lets go of a killed holder's lock
        Signals.Send(holder.Id, Signals.SigKill);
        holder.WaitForExit(Bound);
        var (after, afterErr) = ProgramRun.Complete(program, new[] { "--headless", "--frames", "60", "--seed", "7", "--data-dir", dir }, Bound);
        figures.Ran();
        if (after != 0) figures.Failed(ProgramRun.KindOf(after, afterErr), $"copies: after the holder was killed the next copy ended with {after?.ToString() ?? "a hang"}: {afterErr.Split('\n')[0]}");
    }
}
