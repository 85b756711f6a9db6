using System.Diagnostics;
using System.Text;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The game started as a player starts it, in a process of its own (ended whatever the test finds), with its
/// standard error gathered as it comes and its developer log read beside it.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly ChildProcess child;
    private readonly StringBuilder stderr = new();
    private readonly string? dataDir;

    private GameProcess(ChildProcess child, string? dataDir)
    {
        this.child = child;
        this.dataDir = dataDir;
    }

    /// <param name="environment">Variables to set (a null value removes one).</param>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        var list = args.ToList();
        foreach (var a in list) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
        int at = list.IndexOf("--data-dir");
        var game = new GameProcess(ChildProcess.Start(psi), at >= 0 && at + 1 < list.Count ? list[at + 1] : null);
        var p = game.child.Process;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (game.stderr) game.stderr.Append(e.Data).Append('\n'); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return game;
    }

    public ChildProcess Child => child;
    public int ExitCode => child.ExitCode;

    /// <summary>Standard error so far (all of it once <see cref="WaitForExit"/> said true).</summary>
    public string StandardError { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits (bounded) for the end, and for the last of standard error.</summary>
    public bool WaitForExit(TimeSpan bound)
    {
        if (!child.WaitForExit((int)bound.TotalMilliseconds)) return false;
        child.Process.WaitForExit();
        return true;
    }

    /// <summary>The developer log of the run's data directory as it is now ("" before there is one).</summary>
    public string Log()
    {
        var path = Path.Combine(dataDir ?? throw new InvalidOperationException("the run was given no --data-dir"), "logs", "developer.log");
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
    }

    /// <summary>Waits (bounded) until the developer log holds that text; false when the run ended or the time passed first.</summary>
    public bool WaitForLog(string text, TimeSpan bound)
    {
        var until = DateTime.UtcNow + bound;
        while (DateTime.UtcNow < until)
        {
            if (Log().Contains(text, StringComparison.Ordinal)) return true;
            if (child.HasExited) return Log().Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits (bounded) until standard error holds that text.</summary>
    public bool WaitForStandardError(string text, TimeSpan bound)
    {
        var until = DateTime.UtcNow + bound;
        while (DateTime.UtcNow < until && !StandardError.Contains(text, StringComparison.Ordinal))
        {
            if (child.HasExited) { child.Process.WaitForExit(); break; }
            Thread.Sleep(20);
        }
        return StandardError.Contains(text, StringComparison.Ordinal);
    }

    public void Dispose() => child.Dispose();
}
