using System.Diagnostics;
using System.Text;

namespace Roomrise.Trials;

/// <summary>One run of the real program as a child of the trials (ended by <see cref="Children"/> whatever happens), its standard error gathered as it comes.</summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();

    private ProgramRun(Process process) => this.process = process;

    /// <param name="environment">Variables to set (a null value removes one).</param>
    public static ProgramRun Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
        var run = new ProgramRun(Children.Start(psi));
        run.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (run.stderr) run.stderr.Append(e.Data).Append('\n'); };
        run.process.OutputDataReceived += (_, _) => { };
        run.process.BeginErrorReadLine();
        run.process.BeginOutputReadLine();
        return run;
    }

    /// <summary>Runs the program to its end: its exit code (null when it did not end within the bound, and was ended) and standard error.</summary>
    public static (int? code, string stderr) Complete(string program, IEnumerable<string> args, TimeSpan bound, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var run = Start(program, args, environment);
        return run.WaitForExit(bound) ? (run.ExitCode, run.StandardError) : (null, run.StandardError);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;
    public string StandardError { get { lock (stderr) return stderr.ToString(); } }

    public bool WaitForExit(TimeSpan bound)
    {
        if (!process.WaitForExit(bound)) return false;
        process.WaitForExit(); // the output readers are done
        return true;
    }

    /// <summary>Waits (bounded) until the developer log of <paramref name="dataDir"/> holds that text; false when the run ended or the time passed first.</summary>
    public bool WaitForLog(string dataDir, string text, TimeSpan bound)
    {
        var until = DateTime.UtcNow + bound;
        while (DateTime.UtcNow < until)
        {
            if (ReadLog(dataDir).Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return ReadLog(dataDir).Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The developer log of a data directory as it is now ("" when there is none).</summary>
    public static string ReadLog(string dataDir)
    {
        try
        {
            using var s = new FileStream(Path.Combine(dataDir, "logs", "developer.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ""; }
    }

    /// <summary>What kind of failure an unexpected end is: killed by a signal or aborted is a crash, anything else a wrong answer.</summary>
    public static string KindOf(int? code, string stderr) =>
        code is null ? "hang" : code >= 128 || stderr.Contains("Unhandled exception", StringComparison.Ordinal) ? "crash" : "lost";

    public void Dispose() => Children.End(process);
}
