using System.Runtime.InteropServices;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// A display for tests that open a real window: the one the tests run under (DISPLAY, as under xvfb-run),
/// or else a <see cref="VirtualDisplay"/> started here for the collection and stopped after it. Where no display
/// can be had the window tests are skipped (<see cref="WindowTestDisplay"/>) and this does nothing; on CI it
/// fails instead.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly VirtualDisplay? display;

    public DisplayFixture()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (WindowTestDisplay.SkipReason(ownDisplay: false) is not null) return; // every window test is skipped
        display = VirtualDisplay.Start();
        SetDisplay(display.Name);
    }

    public void Dispose()
    {
        if (display is null) return;
        SetDisplay(null);
        display.Dispose();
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
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "display";
}
