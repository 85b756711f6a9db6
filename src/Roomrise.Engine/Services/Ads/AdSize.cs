namespace Roomrise.Engine.Services.Ads;

/// <summary>A banner size in density-independent points; the smart banner is as wide as the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Full screen width; 32, 50 or 90 points high by the screen's height, as phones do it.</summary>
    public static readonly AdSize SmartBanner = new(-1, -2);
    public static readonly AdSize Banner = new(320, 50);

    public bool IsSmart => this == SmartBanner;
}
