namespace Roomrise.Engine.Services.Ads;

/// <summary>Settings the ad network applies to every later request.</summary>
public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;
}
