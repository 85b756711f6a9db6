namespace Roomrise.Engine.Services.Ads;

/// <summary>What the ad network reports when it has initialised: the state of each of its adapters.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyDictionary<string, string> adapters) => Adapters = adapters;

    /// <summary>Adapter name to its state text ("Ready").</summary>
    public IReadOnlyDictionary<string, string> Adapters { get; }
}
