namespace Roomrise.Game.Tests.Support;

/// <summary>
/// Whether the tests that run the program in a real window can have a display: they start a virtual one of
/// their own, so they need Xvfb on the PATH. Without it they are skipped, except on CI (the variable CI set),
/// where they always run and fail if no display can be had.
/// </summary>
public static class WindowTestDisplay
{
    public const string NoDisplay = "window tests need a display";

    /// <summary>Why window tests are skipped here, or null when they run.</summary>
    public static string? SkipReason { get; } =
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) || FindXvfb() is not null ? null : NoDisplay;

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

    /// <summary>The Xvfb program, or a failure naming what is missing.</summary>
    public static string RequireXvfb() =>
        FindXvfb() ?? throw new InvalidOperationException($"{NoDisplay}: these tests open a window on a virtual display of their own: install Xvfb");
}

/// <summary>A test that runs the program in a real window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTestDisplay.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory that runs the program in a real window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowTestDisplay.SkipReason is { } reason) Skip = reason;
    }
}
