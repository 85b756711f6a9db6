namespace Roomrise.Engine.Core;

/// <summary>How an engine is set up by the program or a test.</summary>
public sealed class EngineOptions
{
    public int? Seed;
    public ISettingsStore? Settings;
    public DeveloperLog? Log;
    public int ViewWidth = 540;
    public int ViewHeight = 960;
    public bool Headless = true;
    /// <summary>Tests want a failing callback to fail the test; the game logs it and plays on.</summary>
    public bool ThrowOnException;
    public string? DataDirectory;
    /// <summary>How the desktop ad network fills: "fill" (default), "nofill", "slow" or "failshow".</summary>
    public string AdsMode = "fill";
    /// <summary>A collector that analytics events are also posted to (--analytics-url), or null.</summary>
    public string? AnalyticsUrl;
    /// <summary>A built-in player taps by itself.</summary>
    public bool Autoplay;
    /// <summary>The scene the program starts in (null: scene 0).</summary>
    public string? StartScene;
    /// <summary>A content preview to show instead of the game (window only).</summary>
    public string? Preview;
    /// <summary>The developer log goes to standard error as well.</summary>
    public bool Verbose;
}
