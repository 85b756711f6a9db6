using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Roomrise.Engine.Diagnostics;

/// <summary>
/// The time since this process was launched, as the system counts it: on Linux the start time the kernel keeps for
/// the process (in clock ticks since boot, /proc/self/stat) against the boot-time clock now, which is what
/// <see cref="Process.StartTime"/> compares too, without the cost of setting up the process class and the local time
/// zone (several milliseconds of a start); elsewhere by <see cref="Process.StartTime"/>. Found once, then read
/// off the stopwatch.
/// </summary>
internal static class LaunchClock
{
    /// <summary>The launch on the stopwatch's clock; 0 until found.</summary>
    private static long launchedAt;

    /// <summary>The milliseconds from the launch to that stopwatch timestamp (the launch is found on the first call).</summary>
    public static double SinceLaunch(long timestamp)
    {
        long at = Volatile.Read(ref launchedAt);
        if (at == 0)
        {
            long now = Stopwatch.GetTimestamp();
            at = now - (long)(MillisecondsSinceStart() / 1000.0 * Stopwatch.Frequency);
            Volatile.Write(ref launchedAt, at);
        }
        return (timestamp - at) * 1000.0 / Stopwatch.Frequency;
    }

    private static double MillisecondsSinceStart()
    {
        if (OperatingSystem.IsLinux() && LinuxSinceStart() is double ms) return ms;
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    private const int ClockBoottime = 7;
    /// <summary>The kernel's clock ticks a second for /proc (USER_HZ: 100 wherever Linux runs).</summary>
    private const double TicksPerSecond = 100;

    // a plain pointer to pinned memory: the runtime then makes no marshalling code for the call
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, IntPtr time);

    /// <summary>Null when /proc or the clock cannot be read (the process class answers then).</summary>
    private static double? LinuxSinceStart()
    {
        try
        {
            // the 22nd field, counted after the command's name, which is in parentheses and may hold anything
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields.Length < 20 || !long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out long startTicks)) return null;
            var now = new long[2]; // struct timespec: seconds and nanoseconds
            var pinned = GCHandle.Alloc(now, GCHandleType.Pinned);
            int rc;
            try { rc = ClockGetTime(ClockBoottime, pinned.AddrOfPinnedObject()); }
            finally { pinned.Free(); }
            if (rc != 0) return null;
            double sinceBoot = now[0] * 1000.0 + now[1] / 1e6;
            return sinceBoot - startTicks / TicksPerSecond * 1000.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
