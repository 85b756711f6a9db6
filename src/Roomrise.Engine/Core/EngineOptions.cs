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
    /// <summary>The game's development keys work (--dev); without it they do nothing.</summary>
    public bool DevelopmentKeys;
}
