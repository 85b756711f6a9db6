namespace Roomrise.Engine.Services.Ads;

/// <summary>How the desktop ad network fills requests (the command line's --ads).</summary>
public enum AdFillMode
{
    /// <summary>Every load succeeds after about a second.</summary>
    Fill,
    /// <summary>Every load fails ("No fill").</summary>
    NoFill,
    /// <summary>Every load succeeds, after 8 seconds.</summary>
    Slow,
    /// <summary>Loads succeed, but full-screen ads fail to show.</summary>
    FailShow,
}
