using System.Collections.Concurrent;

namespace Roomrise.Engine.Tests.Services.Ads;

/// <summary>Records every event of an ad with the thread it came on, and what reached the main thread.</summary>
internal sealed class AdEventLog
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<(string name, int thread)> raised = new();
    private readonly ConcurrentQueue<string> onMain = new();

    public IReadOnlyList<string> Raised => raised.Select(e => e.name).ToArray();
    /// <summary>What the posted receivers ran on the main thread, in order.</summary>
    public IReadOnlyList<string> OnMain => onMain.ToArray();
    public bool AnyOnMainThread => raised.Any(e => e.thread == mainThread);

    private void Record(string name)
    {
        raised.Enqueue((name, Environment.CurrentManagedThreadId));
        // as the game's controller does: every event is handed to the main thread
        MainThread.Post(() =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            onMain.Enqueue(name);
        });
    }

    public T Watch<T>(T ad) where T : AdBase
    {
        ad.OnAdLoaded += (_, _) => Record("loaded");
        ad.OnAdFailedToLoad += (_, e) => Record("failed to load");
        ad.OnAdOpening += (_, _) => Record("opening");
        ad.OnAdClosed += (_, _) => Record("closed");
        if (ad is FullScreenAd full) full.OnAdFailedToShow += (_, _) => Record("failed to show");
        if (ad is RewardedAd rewarded) rewarded.OnUserEarnedReward += (_, r) => Record($"reward {r.Type} {r.Amount}");
        if (ad is InterstitialAd inter) inter.OnAdLeavingApplication += (_, _) => Record("leaving");
        if (ad is BannerView banner) banner.OnAdLeavingApplication += (_, _) => Record("leaving");
        return ad;
    }
}
