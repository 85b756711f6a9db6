using System.Diagnostics;

namespace Roomrise.Engine.Services.Device;

/// <summary>
/// Opens an address (a store page, a web page) with the operating system's opener. Only absolute http and
/// https addresses are opened, and the address goes to the opener as one argument of its own: no shell
/// and no command line is ever built from it. Anything else is refused and logged.
/// </summary>
public static class AddressOpener
{
    /// <summary>Whether the address may be opened, and the reason when not.</summary>
    public static bool TryValidate(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u)) { reason = "not an absolute address"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme \"{u.Scheme}\" is not http or https"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { reason = "the address names no host"; return false; }
        uri = u;
        reason = "";
        return true;
    }

    /// <summary>What runs for an address: the platform's opener with the address as its single argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>Opens the address through the platform's launcher; false (and a log line) when it is refused or the opener cannot start.</summary>
    public static bool Open(string? address, Func<ProcessStartInfo, bool> launcher)
    {
        if (!TryValidate(address, out var uri, out var reason))
        {
            Log.Error($"address not opened: {reason}: \"{MessageText.Safe(address)}\"");
            return false;
        }
        try { return launcher(StartInfoFor(uri)); }
        catch (Exception e)
        {
            Log.Error($"address not opened: {MessageText.Safe(e.Message)}");
            return false;
        }
    }

    /// <summary>
    /// Starts the opener and tells whether it started: the start itself is quick (the program is found and run, or
    /// not), only its end is never waited for; an opener that ends in failure is logged when it does.
    /// </summary>
    public static bool LaunchInBackground(ProcessStartInfo info)
    {
        Process? p;
        try { p = Process.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"address not opened: the address opener {MessageText.Safe(info.FileName)} could not start: {MessageText.Safe(e.Message)}");
            return false;
        }
        if (p is null)
        {
            Log.Error($"address not opened: the address opener {MessageText.Safe(info.FileName)} did not start");
            return false;
        }
        var log = GameEngine.CurrentOrNull?.DevLog; // the log of the engine that asked, whatever runs when it ends
        _ = Task.Run(async () =>
        {
            using (p)
            {
                await p.WaitForExitAsync().ConfigureAwait(false);
                if (p.ExitCode != 0) log?.Error($"the address opener {MessageText.Safe(info.FileName)} ended with exit code {p.ExitCode}");
            }
        });
        return true;
    }
}
