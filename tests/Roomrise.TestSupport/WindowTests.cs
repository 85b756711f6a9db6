namespace Roomrise.TestSupport;

/// <summary>
/// Whether the tests that open a real window can have a display. A test on the shared display runs where one is
/// set (DISPLAY, as under xvfb-run) or where Xvfb is on the PATH, for the test project to start a
/// <see cref="VirtualDisplay"/>; a test that needs a display of its own (<see cref="WindowFactAttribute.OwnDisplay"/>)
/// runs only where Xvfb is on the PATH. Otherwise they are skipped, except on CI (the variable CI set), where they
/// always run and fail if no display can be had.
/// </summary>
public static class WindowTestDisplay
{
    public const string NoDisplay = "window tests need a display";

    private static readonly bool OnCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
    private static readonly bool DisplaySet = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why window tests are skipped here, or null when they run.</summary>
    public static string? SkipReason(bool ownDisplay) =>
        OnCi || VirtualDisplay.FindXvfb() is not null || (DisplaySet && !ownDisplay) ? null : NoDisplay;
}

/// <summary>A test that opens a real window: skipped, with the reason, where no display can be had (see <see cref="WindowTestDisplay"/>).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool ownDisplay;

    public WindowFactAttribute() => Skip = WindowTestDisplay.SkipReason(false);

    /// <summary>The test starts a <see cref="VirtualDisplay"/> of its own, so it needs Xvfb even where a display is set.</summary>
    public bool OwnDisplay
    {
        get => ownDisplay;
        set { ownDisplay = value; Skip = WindowTestDisplay.SkipReason(value); }
    }
}

/// <summary>A theory that opens a real window: skipped, with the reason, where no display can be had (see <see cref="WindowTestDisplay"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private bool ownDisplay;

    public WindowTheoryAttribute() => Skip = WindowTestDisplay.SkipReason(false);

    /// <summary>The test starts a <see cref="VirtualDisplay"/> of its own, so it needs Xvfb even where a display is set.</summary>
    public bool OwnDisplay
    {
        get => ownDisplay;
        set { ownDisplay = value; Skip = WindowTestDisplay.SkipReason(value); }
    }
}
