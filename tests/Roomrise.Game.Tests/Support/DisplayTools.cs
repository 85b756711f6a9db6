using System.Diagnostics;

namespace Roomrise.Game.Tests.Support;

/// <summary>The X tools a window test works a display with, as a person would: find a window, close it from outside, take a picture of it.</summary>
public static class DisplayTools
{
    /// <summary>The id of the first window with that name on the display, or null (the tool's wait is bounded).</summary>
    public static string? FindWindow(string display, string name)
    {
        var (code, output) = Run(display, "xdotool", "search", "--name", name);
        return code == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
    }

    /// <summary>Destroys the window, as a window manager's kill does.</summary>
    public static void CloseWindow(string display, string id)
    {
        var (code, output) = Run(display, "xdotool", "windowclose", id);
        if (code != 0) throw new InvalidOperationException($"xdotool windowclose {id} failed: {output}");
    }

    /// <summary>A picture of the window as it is on the display now, or null when it could not be taken.</summary>
    public static Texture2D? Picture(string display, string id, string path)
    {
        var (code, _) = Run(display, "import", "-window", id, "png:" + path);
        return code == 0 && File.Exists(path) ? Texture2D.Decode(File.ReadAllBytes(path)) : null;
    }

    private static (int code, string output) Run(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = ChildProcess.Start(psi);
        var output = p.Process.StandardOutput.ReadToEndAsync();
        var errors = p.Process.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) return (-1, $"{tool} did not end");
        p.Process.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }
}
