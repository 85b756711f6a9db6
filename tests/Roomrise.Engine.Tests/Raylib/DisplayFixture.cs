using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// A display for tests that open a real window: the one the tests run under (DISPLAY, as under xvfb-run),
/// or else a virtual one started here (Xvfb from the PATH) for the collection and stopped after it. A small
/// watcher stops the virtual display as well if the test host dies before it can. Where no display can be had
/// the window tests are skipped (<see cref="WindowTestDisplay"/>) and this does nothing; on CI it fails instead.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private const int SigTerm = 15;
    private readonly int xvfbPid;
    private readonly Process? watcher;

    public DisplayFixture()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (WindowTestDisplay.SkipReason is not null) return; // every window test is skipped
        var xvfb = WindowTestDisplay.FindXvfb()
            ?? throw new InvalidOperationException($"{WindowTestDisplay.NoDisplay}: run them under xvfb-run, or install Xvfb");
        int host = Environment.ProcessId;
        for (int n = 91; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var script = $"'{xvfb}' :{n} -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 & x=$!; echo $x; "
                       + $"while kill -0 {host} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.3; done; kill -TERM $x 2>/dev/null";
            var p = Process.Start(new ProcessStartInfo("/bin/sh", new[] { "-c", script })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            int pid = int.Parse(p.StandardOutput.ReadLine()!);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited) { p.Dispose(); continue; } // that display was taken meanwhile
            xvfbPid = pid;
            watcher = p;
            SetDisplay($":{n}");
            // the socket is there before the server takes clients
            while (DateTime.UtcNow < until && Roomrise.Engine.Raylib.DisplayCheck.Problem() is not null) Thread.Sleep(20);
            return;
        }
        throw new InvalidOperationException("no virtual display could be started for the window tests");
    }

    public void Dispose()
    {
        if (watcher is null) return;
        SetDisplay(null);
        kill(xvfbPid, SigTerm); // a clean stop removes the display's lock file
        watcher.WaitForExit(5000);
        watcher.Dispose();
    }

    /// <summary>Both .NET's copy of the environment and the process's own, which the window system reads.</summary>
    internal static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "display";
}
