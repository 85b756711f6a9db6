namespace Roomrise.Engine.Services.Ads;

/// <summary>Reading the fill mode from its command-line word.</summary>
public static class AdFillModes
{
    public static bool TryParse(string? word, out AdFillMode mode)
    {
        switch (word?.Trim().ToLowerInvariant())
        {
            case null or "" or "fill": mode = AdFillMode.Fill; return true;
            case "nofill": mode = AdFillMode.NoFill; return true;
            case "slow": mode = AdFillMode.Slow; return true;
            case "failshow": mode = AdFillMode.FailShow; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }

    /// <summary>Seconds a load takes in that mode.</summary>
    public static double LoadSeconds(AdFillMode mode) => mode == AdFillMode.Slow ? 8.0 : 1.0;
}
