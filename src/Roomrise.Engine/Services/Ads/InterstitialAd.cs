namespace Roomrise.Engine.Services.Ads;

/// <summary>A full-screen ad between screens of the game.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId) { }

    /// <summary>The player tapped the ad itself (the desktop network opens nothing).</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal override void RaiseLeavingApplication() => Raise(OnAdLeavingApplication, EventArgs.Empty);
}
