namespace Roomrise.Engine.Services.Ads;

/// <summary>The ad network of the current engine, as the game's ad controller calls it.</summary>
public static class MobileAds
{
    public static void Initialize(Action<InitializationStatus>? onComplete) => AdNetwork.Current.Initialize(onComplete);
    public static void SetRequestConfiguration(RequestConfiguration configuration) => AdNetwork.Current.SetRequestConfiguration(configuration);
    public static RequestConfiguration GetRequestConfiguration() => AdNetwork.Current.RequestConfiguration;
    public static void SetiOSAppPauseOnBackground(bool pause) => AdNetwork.Current.PauseAppOnBackground = pause;
}
