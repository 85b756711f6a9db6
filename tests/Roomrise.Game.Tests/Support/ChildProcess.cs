using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// A program started by a test, ended whatever happens: disposing it kills it and everything it started
/// if it still runs (a failed assertion never leaves it behind). Signals go through the C library, not
/// through a program on the PATH.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private const int SigTerm = 15;
    public Process Process { get; }

    private ChildProcess(Process process) => Process = process;

    public static ChildProcess Start(ProcessStartInfo info) =>
        new(Process.Start(info) ?? throw new InvalidOperationException($"{info.FileName} could not be started"));

    public int Id => Process.Id;
    public bool HasExited => Process.HasExited;
    public int ExitCode => Process.ExitCode;

    /// <summary>Asks it to stop, as a service manager does (SIGTERM).</summary>
    public void Terminate() => Signal(SigTerm);

    public const int SigHup = 1, SigQuit = 3, SigKill = 9;

    /// <summary>Sends it that signal (SIGHUP: its terminal closed; SIGKILL: ended on the spot).</summary>
    public void Signal(int signal)
    {
        if (kill(Process.Id, signal) != 0)
            throw new InvalidOperationException($"signal {signal} could not be sent to {Process.Id}: error {Marshal.GetLastPInvokeError()}");
    }

    public bool WaitForExit(int milliseconds) => Process.WaitForExit(milliseconds);

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { } // it ended meanwhile
        finally { Process.Dispose(); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
