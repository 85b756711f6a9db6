using System.Runtime.InteropServices;

namespace Roomrise.Trials;

/// <summary>Signals through the C library (a polite SIGTERM, a SIGHUP, ...; the runtime's own Kill is a SIGKILL); never a kill program off the PATH.</summary>
internal static class Signals
{
    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    public const int SigHup = 1, SigQuit = 3, SigKill = 9;

    /// <summary>False where there is no such signal (Windows) or the process is gone.</summary>
    public static bool Terminate(int pid) => Send(pid, SigTerm);

    /// <summary>Sends that signal; false where there are no signals (Windows) or the process is gone.</summary>
    public static bool Send(int pid, int signal) => !OperatingSystem.IsWindows() && SysKill(pid, signal) == 0;
}
