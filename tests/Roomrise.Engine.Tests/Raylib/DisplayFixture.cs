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
        VirtualDisplay.SetProcessDisplay(display.Name);
    }

    public void Dispose()
    {
        if (display is null) return;
        VirtualDisplay.SetProcessDisplay(null);
        display.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "display";
}
