namespace Roomrise.Engine.Services.Ads;

/// <summary>One ad request: keywords and extras as a phone SDK takes them (the desktop network reads none of them).</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}
