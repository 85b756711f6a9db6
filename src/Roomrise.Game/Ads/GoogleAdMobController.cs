using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Ads;

/// <summary>
/// The one component that talks to the ad network: it initialises it, keeps an interstitial and a rewarded
/// video loaded, offers a banner placed three ways, and forwards the network's ad events to seven hooks.
/// The network calls back on a thread of its own, so every event reaches its hook through the main thread.
/// </summary>
public sealed class GoogleAdMobController : Singleton<GoogleAdMobController>
{
    public string BannerViewID = "ca-app-pub-3940256099942544/6300978111";
    public string InterstitialID = "ca-app-pub-3940256099942544/1033173712";
    public string RewardedAdID = "ca-app-pub-3940256099942544/5224354917";

    public BannerView? bannerView;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    /// <summary>The banner's nominal box in points, for the placement arithmetic only.</summary>
    public AdSize BannerSize;

    public Action? OnAdLoadedEvent;
    public Action? OnAdFailedToLoadEvent;
    public Action? OnAdOpeningEvent;
    public Action? OnAdFailedToShowEvent;
    public Action? OnUserEarnedRewardEvent;
    public Action? OnAdClosedEvent;
    public Action? OnAdLeavingApplicationEvent;

    // taken on the main thread: the network's worker thread posts to the queue of this object's engine
    private MainThreadQueue? mainThread;
    // the run's record: the answers and events from the network's worker go through it (a replay takes them from it)
    private ReplayTape? tape;

    /// <summary>What the network's worker hands the main thread, by name: the run's record keeps these codes.</summary>
    public enum AdEvent : byte
    {
        InitComplete = 1,
        Loaded = 2,
        FailedToLoad = 3,
        Opening = 4,
        Closed = 5,
        LeavingApplication = 6,
        RewardedFailedToShow = 7,
        RewardEarned = 8,
        RewardedClosed = 9,
    }

    protected override void Awake()
    {
        BannerSize = new AdSize(260, 50);
    }

    protected override void Start()
    {
        mainThread = Engine.MainQueue;
        tape = Engine.GetSystem<ReplayTape>();
        // a replay's recorded events come in on the frames the recorded run had them
        tape.EventReceiver = code => { if (Enum.IsDefined((AdEvent)code)) Handle((AdEvent)code); };
        MobileAds.SetiOSAppPauseOnBackground(true);
        MobileAds.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified });
        MobileAds.Initialize(HandleInitCompleteAction);
        InvokeRepeating(nameof(CacheInterstitial), 5f, 5f);
    }

    private void HandleInitCompleteAction(InitializationStatus initstatus) => Post(AdEvent.InitComplete);

    private AdRequest CreateAdRequest()
    {
        Log.Info("==== CreateAdRequest");
        return new AdRequest();
    }

    // ---------------------------------------------------------------- interstitial

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        var ad = new InterstitialAd(InterstitialID);
        ad.OnAdLoaded += (_, _) => Post(AdEvent.Loaded);
        ad.OnAdFailedToLoad += (_, _) => Post(AdEvent.FailedToLoad);
        ad.OnAdOpening += (_, _) => Post(AdEvent.Opening);
        ad.OnAdClosed += (_, _) => Post(AdEvent.Closed);
        ad.OnAdLeavingApplication += (_, _) => Post(AdEvent.LeavingApplication);
        interstitialAd = ad;
        ad.Load(CreateAdRequest());
    }

    /// <summary>Every 5 s: reloads an interstitial that is not loaded (shown and closed, or failed).</summary>
    private void CacheInterstitial()
    {
        if (interstitialAd is null || interstitialAd.IsLoaded()) return;
        interstitialAd.Load(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is null) return;
        if (!interstitialAd.IsLoaded())
        {
            Log.Info("Interstitial ad is not ready yet");
            return;
        }
        Log.Info("==== ShowInterstitialAd");
        interstitialAd.Show();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    // ---------------------------------------------------------------- rewarded video

    /// <summary>Whether a video is loaded; the network knows it from its worker, so the run's record keeps the answer.</summary>
    public bool isRewardedAvailable() => Answer(OutsideQuestion.RewardedAvailable, rewardedAd is not null && rewardedAd.IsLoaded());

    /// <summary>Loads a new video; one still loaded or on the screen is dropped, not destroyed, so a shown one still reports its close.</summary>
    public void RequestAndLoadRewardedAd()
    {
        Log.Info("RewardedViii requested");
        var ad = new RewardedAd(RewardedAdID);
        ad.OnAdLoaded += (_, _) => Post(AdEvent.Loaded);
        ad.OnAdFailedToLoad += (_, _) => Post(AdEvent.FailedToLoad);
        ad.OnAdOpening += (_, _) => Post(AdEvent.Opening);
        ad.OnAdFailedToShow += (_, _) => Post(AdEvent.RewardedFailedToShow);
        ad.OnUserEarnedReward += (_, _) => Post(AdEvent.RewardEarned);
        ad.OnAdClosed += (_, _) => Post(AdEvent.RewardedClosed);
        rewardedAd = ad;
        ad.Load(CreateAdRequest());
    }

    /// <summary>Shows the loaded video; <paramref name="callback"/> when the reward is earned, <paramref name="failCallback"/> when it closes.</summary>
    public void ShowRewardedAd(Action callback, Action failCallback)
    {
        if (rewardedAd is null) return;
        if (!Answer(OutsideQuestion.RewardedReady, rewardedAd.IsLoaded()))
        {
            Log.Info("Rewarded ad is not ready yet.");
            return;
        }
        Log.Info("==== ShowRewardedAd");
        OnUserEarnedRewardEvent = callback;
        OnAdClosedEvent = failCallback;
        rewardedAd.Show();
    }

    // ---------------------------------------------------------------- banner

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        var banner = new BannerView(BannerViewID, AdSize.SmartBanner, AdPosition.Bottom);
        banner.OnAdLoaded += (_, _) => Post(AdEvent.Loaded);
        banner.OnAdFailedToLoad += (_, _) => Post(AdEvent.FailedToLoad);
        banner.OnAdOpening += (_, _) => Post(AdEvent.Opening);
        banner.OnAdClosed += (_, _) => Post(AdEvent.Closed);
        banner.OnAdLeavingApplication += (_, _) => Post(AdEvent.LeavingApplication);
        bannerView = banner;
        banner.Load(CreateAdRequest());
    }

    public void ShowBanner()
    {
        Log.Info("==== ShowBanner");
        if (bannerView is null) RequestBannerAd();
        Log.Error("Banner1");
        bannerView!.Show();
    }

    public void ShowBanner(AdPosition adPos)
    {
        if (bannerView is null) return;
        try
        {
            bannerView.SetPosition(adPos);
            Log.Error("Banner2");
            bannerView.Show();
        }
        catch (Exception e)
        {
            Log.Error("ShowBanner failed " + e.Message);
        }
    }

    /// <summary>Centres the banner on a screen object (a banner holder); hides it when the holder is gone.</summary>
    public void ShowBanner(GameObject? BannerHolder)
    {
        if (GetBannerOrigin(BannerHolder, out int x, out int y)) ShowBanner(x, y);
        else bannerView?.Hide();
    }

    private readonly Vector3[] corners = new Vector3[4];

    private bool GetBannerOrigin(GameObject? BannerHolder, out int originX, out int originY)
    {
        originX = 0;
        originY = 0;
        if (!BannerHolder.IsAlive()) return false;
        var rect = BannerHolder.GetComponent<RectTransform>();
        if (rect is null) return false;
        rect.GetWorldCorners(corners);
        var sum = Vector3.Zero;
        foreach (var c in corners) sum += c;
        var centre = sum / (float)corners.Length;
        originX = (int)centre.X;
        originY = (int)centre.Y;
        Log.Info("X, Y : " + originX.ToString(CultureInfo.InvariantCulture) + " , " + originY.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Places the banner's nominal box centred on the pixel point (x, y), y up: pixels become the network's
    /// points through the banner's own pixel size, and the network measures y from the top.
    /// </summary>
    private void ShowBanner(int x, int y)
    {
        if (bannerView is null) return;
        try
        {
            float H = Screen.height;
            int wPx = (int)bannerView.GetWidthInPixels();
            int hPx = (int)bannerView.GetHeightInPixels();
            // a banner that has not loaded yet reports no size: there is nothing to place it by
            if (wPx <= 0 || hPx <= 0) throw new InvalidOperationException("the banner has no size yet");
            int W = BannerSize.Width, Hb = BannerSize.Height;
            int left = (int)(x / (float)wPx * W) - W / 2;
            int top = (int)((H - y) / hPx * Hb) - Hb / 2;
            bannerView.SetPosition(left, top);
            Log.Error("Banner3");
            bannerView.Show();
        }
        catch (Exception e)
        {
            Log.Error("ShowBanner failed " + e.Message);
        }
    }

    public void CloseBanner() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ---------------------------------------------------------------- events to hooks, on the main thread

    /// <summary>From the network's worker: the event runs on the main thread, and the run's record notes the frame it ran on.</summary>
    private void Post(AdEvent e)
    {
        var queue = mainThread;
        if (queue is null) return;
        queue.Post(() =>
        {
            tape?.Deliver((byte)e);
            Handle(e);
        });
    }

    private bool Answer(OutsideQuestion question, bool live) => tape is null ? live : tape.Answer(question, live);

    /// <summary>An event of the network on the main thread; a hook is read as it runs, so a hook set meanwhile is the one called.</summary>
    private void Handle(AdEvent e)
    {
        switch (e)
        {
            case AdEvent.InitComplete:
                if (!this.IsAlive()) return;
                Log.Info("==== Initialization complete");
                RequestAndLoadInterstitialAd();
                RequestAndLoadRewardedAd();
                break;
            case AdEvent.Loaded: Call(OnAdLoadedEvent); break;
            case AdEvent.FailedToLoad: Call(OnAdFailedToLoadEvent); break;
            case AdEvent.Opening: Call(OnAdOpeningEvent); break;
            case AdEvent.Closed: Call(OnAdClosedEvent); break;
            case AdEvent.LeavingApplication: Call(OnAdLeavingApplicationEvent); break;
            case AdEvent.RewardedFailedToShow:
                Call(OnAdFailedToShowEvent);
                OnUserEarnedRewardEvent = null;
                OnAdClosedEvent = null;
                break;
            case AdEvent.RewardEarned:
            {
                var hook = OnUserEarnedRewardEvent;
                OnUserEarnedRewardEvent = null;
                Call(hook);
                break;
            }
            case AdEvent.RewardedClosed:
            {
                var hook = OnAdClosedEvent;
                OnAdClosedEvent = null;
                Call(hook);
                break;
            }
        }
    }

    private void Call(Action? hook)
    {
        if (hook is null || !this.IsAlive()) return;
        hook();
    }
}
