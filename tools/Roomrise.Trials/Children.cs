using System.Collections.Concurrent;
using System.Diagnostics;

namespace Roomrise.Trials;

/// <summary>
/// Every program run the trials start, so that none outlives them: each run ends its own child in a finally, and
/// whatever is still alive when the trials themselves are stopped (Ctrl+C, a SIGTERM, an exception) is killed here.
/// </summary>
internal static class Children
{
    private static readonly ConcurrentDictionary<int, Process> live = new();

    static Children()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        Console.CancelKeyPress += (_, _) => KillAll();
    }

    public static Process Start(ProcessStartInfo psi)
    {
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        live[p.Id] = p;
        return p;
    }

    /// <summary>Kills the child if it still runs (through the runtime) and forgets it.</summary>
    public static void End(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        catch (InvalidOperationException) { /* it was never started or is gone */ }
        live.TryRemove(p.Id, out _);
    }

    private static void KillAll()
    {
        foreach (var p in live.Values) End(p);
    }
}
