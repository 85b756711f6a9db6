namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// Whether the window tests can have a display: one is set (DISPLAY, as under xvfb-run), or Xvfb is on the
/// PATH for <see cref="DisplayFixture"/> to start. Without either they are skipped, except on CI (the
/// variable CI set), where they always run and fail if no display can be had.
/// </summary>
public static class WindowTestDisplay
{
    public const string NoDisplay = "window tests need a display";

    /// <summary>Why window tests are skipped here, or null when they run.</summary>
    public static string? SkipReason { get; } = Decide();

    private static string? Decide()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindXvfb() is null ? NoDisplay : null;
    }

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens a real window: skipped, with the reason, where no display can be had (see <see cref="WindowTestDisplay"/>).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTestDisplay.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory that opens a real window: skipped, with the reason, where no display can be had (see <see cref="WindowTestDisplay"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowTestDisplay.SkipReason is { } reason) Skip = reason;
    }
}
