using System.Runtime.InteropServices;

namespace Roomrise.Trials;

/// <summary>A polite SIGTERM through the C library (the runtime's own Kill is a SIGKILL); never a kill program off the PATH.</summary>
internal static class Signals
{
    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    /// <summary>False where there is no such signal (Windows) or the process is gone.</summary>
    public static bool Terminate(int pid) => !OperatingSystem.IsWindows() && SysKill(pid, SigTerm) == 0;
}
