using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Roomrise.TestSupport;

/// <summary>
/// An Xvfb server started for tests, on the first free display number from 90 on, 1280 x 1024 in 24 bits unless
/// asked for another size, taking clients when <see cref="Start"/> returns. A small watcher stops it as well if the test host dies before it can;
/// disposing stops it politely, so it removes its lock file, and by force only if it will not go.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int First = 90, Last = 159;
    private const int SigTerm = 15, SigKill = 9;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly int serverPid;
    private readonly Process watcher;

    /// <summary>The display's name, as DISPLAY takes it (":91").</summary>
    public string Name { get; }

    /// <summary>The screen's size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    private VirtualDisplay(int serverPid, Process watcher, string name, int width, int height)
    {
        this.serverPid = serverPid;
        this.watcher = watcher;
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>A program on the PATH, or null.</summary>
    public static string? FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? FindXvfb() => FindProgram("Xvfb");

    /// <summary>The Xvfb program, or a failure naming what is missing.</summary>
    public static string RequireXvfb() =>
        FindXvfb() ?? throw new InvalidOperationException($"{WindowTestDisplay.NoDisplay}: these tests open a window on a virtual display: install Xvfb");

    /// <summary>Starts a display of that size, or fails saying what is missing.</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 1024)
    {
        var xvfb = RequireXvfb();
        int host = Environment.ProcessId;
        for (int n = First; n <= Last; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var script = $"'{xvfb}' :{n} -screen 0 {width}x{height}x24 -nolisten tcp -noreset >/dev/null 2>&1 & x=$!; echo $x; "
                       + $"while kill -0 {host} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.3; done; kill -TERM $x 2>/dev/null";
            var p = Process.Start(new ProcessStartInfo("/bin/sh", new[] { "-c", script })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            int pid = int.Parse(p.StandardOutput.ReadLine()!);
            var until = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < until && !p.HasExited && !TakesClients(n)) Thread.Sleep(20);
            if (p.HasExited) { p.Dispose(); continue; } // that display was taken meanwhile
            var display = new VirtualDisplay(pid, p, $":{n}", width, height);
            if (TakesClients(n)) return display;
            display.Dispose();
            throw new InvalidOperationException($"the virtual display :{n} did not take clients within {Patience.TotalSeconds} s");
        }
        throw new InvalidOperationException($"no virtual display could be started on :{First} to :{Last}");
    }

    /// <summary>Whether the server of display <paramref name="n"/> accepts a connection on its socket.</summary>
    private static bool TakesClients(int n)
    {
        var path = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(path)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Sets DISPLAY in both .NET's copy of the environment and the process's own, which the window system reads; null unsets it.</summary>
    public static void SetProcessDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        kill(serverPid, SigTerm);
        if (!watcher.WaitForExit(5000))
        {
            kill(serverPid, SigKill);
            watcher.WaitForExit(5000);
        }
        watcher.Dispose();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
