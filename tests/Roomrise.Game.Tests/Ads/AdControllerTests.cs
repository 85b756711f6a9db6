/*
 * Drives GoogleAdMobController against the configurable AdNetwork and checks its loading,
 * callbacks, reload timer and banner placement. Start picks how the network answers, then loads a
 * scene holding the controller; RunSeconds moves the engine and the ad clock forward together.
 * Results are read from the controller's ad objects, from AdNetwork.Current and from exact DevLog
 * lines. AdNetwork.Current is reached statically, so a test must call Start before it relies on
 * the network's behaviour.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Ads;

public sealed class AdControllerTests : IDisposable
{
    private const double Frame = FrameTiming.FixedStep;
    private readonly GameEngine engine;
    private GoogleAdMobController controller = null!;

    public AdControllerTests()
    {
        // Clears the game's static state before the engine exists, so a test does not begin with
        // what an earlier one left behind.
        FreshStart.ResetGameStatics();
        // the phone of the placement example: 720 x 1280 pixels
        engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, ViewWidth = 720, ViewHeight = 1280 });
    }

    public void Dispose() => engine.Dispose();

    private GoogleAdMobController Start(AdFillMode mode)
    {
        // Configured before the scene loads, so the controller meets the network already in the
        // wanted mode.
        AdNetwork.Current.Configure(mode, new FrameAdClock(), advanceWithFrames: true);
        engine.AddScene("S", () => controller = new GameObject("AdController").AddComponent<GoogleAdMobController>());
        // Loading runs the scene callback at once, which is what sets the controller returned
        // below.
        engine.LoadSceneNow(0);
        return controller;
    }

    private void RunSeconds(double seconds)
    {
        // Time passes in whole fixed steps, so the seconds are rounded to the nearest number of
        // frames.
        new HeadlessGameHost(engine).RunFrames((int)Math.Round(seconds / Frame));
    }

    /// <summary>
    /// Compares whole lines including the level prefix, so a longer line that merely contains the
    /// text is not counted.
    /// </summary>
    private int Count(string line) => engine.DevLog.Lines.Count(l => l == line);

    /// <summary>The shown full-screen ad is closed by the player after that many seconds on the screen.</summary>
    private void WatchAndClose(double seconds)
    {
        Assert.NotNull(AdNetwork.Current.ShownAd);
        RunSeconds(seconds);
        Assert.True(AdNetwork.Current.CloseShownAd());
        // A few more frames let the close reach the controller's callbacks.
        RunSeconds(0.1);
    }

    [Fact]
    public void Start_up_initialises_then_loads_an_interstitial_and_a_rewarded_video_with_fresh_requests()
    {
        var ads = Start(AdFillMode.Fill);
        // One frame is enough for the controller to start, but too short for initialisation to
        // come back.
        engine.RunFrame(Frame);
        Assert.True(AdNetwork.Current.PauseAppOnBackground);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, AdNetwork.Current.RequestConfiguration.TagForChildDirectedTreatment);
        Assert.False(ads.isRewardedAvailable()); // nothing exists before initialisation has come back
        Assert.Null(ads.rewardedAd);

        RunSeconds(0.1);
        var lines = engine.DevLog.Lines.Where(l => l.Contains("====") || l.Contains("Rewarded")).ToArray();
        // Two CreateAdRequest lines show that the two ads do not share one request.
        Assert.Equal(new[]
        {
            "[info] ==== Initialization complete",
            "[info] ==== CreateAdRequest",
            "[info] RewardedViii requested",
            "[info] ==== CreateAdRequest",
        }, lines);
        Assert.NotNull(ads.interstitialAd);
        Assert.False(ads.isRewardedAvailable()); // still loading

        // A load takes about a second in this mode, so both ads are ready after this.
        RunSeconds(1.1);
        Assert.True(ads.isRewardedAvailable());
        Assert.True(ads.interstitialAd!.IsLoaded());
        Assert.Equal(ads.RewardedAdID, ads.rewardedAd!.AdUnitId);
        Assert.Equal(ads.InterstitialID, ads.interstitialAd.AdUnitId);
    }

    // watched to its end, the reward comes first and the close after it; closed early, the close alone
    [Theory]
    [InlineData(5.5, "reward,closed")]
    [InlineData(1.0, "closed")]
    public void A_shown_video_calls_its_callbacks_once_in_order_and_nothing_later_reaches_them(double watched, string expected)
    {
        var ads = Start(AdFillMode.Fill);
        // Covers initialisation and the one-second load, so a video is ready to show.
        RunSeconds(1.5);
        var calls = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        ads.ShowRewardedAd(
            () => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); calls.Add("reward"); },
            () => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); calls.Add("closed"); });
        Assert.Equal(1, Count("[info] ==== ShowRewardedAd"));
        Assert.False(ads.isRewardedAvailable()); // a shown video is spent
        WatchAndClose(watched);
        Assert.Equal(expected, string.Join(",", calls));
        Assert.Null(ads.OnAdClosedEvent);

        // an interstitial closing afterwards raises the shared closed hook, which is empty now
        ads.ShowInterstitialAd();
        WatchAndClose(5.5);
        // A callback left on the shared hook would add a second "closed" here.
        Assert.Equal(expected, string.Join(",", calls));
    }

    [Fact]
    public void Showing_a_video_that_is_not_loaded_logs_it_and_never_calls_back()
    {
        var ads = Start(AdFillMode.Slow);
        int calls = 0;
        ads.ShowRewardedAd(() => calls++, () => calls++); // before initialisation: no video object at all
        Assert.Equal(0, Count("[info] Rewarded ad is not ready yet."));

        RunSeconds(1);
        Assert.NotNull(ads.rewardedAd);
        ads.ShowRewardedAd(() => calls++, () => calls++); // still loading
        Assert.Equal(1, Count("[info] Rewarded ad is not ready yet."));
        // A refused show must not leave its callbacks on the hooks, where a later ad's close could
        // run them.
        Assert.Null(ads.OnAdClosedEvent);
        Assert.Null(AdNetwork.Current.ShownAd);
        // Long enough for the slow load to finish, which shows that the earlier refused calls are
        // not carried out late.
        RunSeconds(10);
        Assert.Equal(0, calls);
        Assert.True(ads.isRewardedAvailable());
    }

    [Fact]
    public void A_video_that_fails_to_show_raises_only_the_failed_hook_and_drops_both_callbacks()
    {
        // In this mode the ad loads normally and fails only when it is shown.
        var ads = Start(AdFillMode.FailShow);
        RunSeconds(1.5);
        int calls = 0, failed = 0;
        ads.OnAdFailedToShowEvent = () => failed++;
        ads.ShowRewardedAd(() => calls++, () => calls++);
        RunSeconds(0.1);
        Assert.Equal(1, failed);
        Assert.Equal(0, calls);
        Assert.Null(ads.OnUserEarnedRewardEvent);
        Assert.Null(ads.OnAdClosedEvent);
        // A failed show must not leave the game paused, since no close will follow to resume it.
        Assert.False(engine.Paused);
    }

    [Fact]
    public void The_interstitial_is_reloaded_by_the_five_second_timer_after_a_show_and_after_a_failed_load()
    {
        var ads = Start(AdFillMode.Fill);
        RunSeconds(1.5);
        ads.ShowInterstitialAd();
        Assert.Equal(1, Count("[info] ==== ShowInterstitialAd"));
        WatchAndClose(5.5);
        // A shown interstitial is spent, but its object stays, and the timer needs that object to
        // load again.
        Assert.False(ads.interstitialAd!.IsLoaded());
        ads.ShowInterstitialAd();
        Assert.Equal(1, Count("[info] Interstitial ad is not ready yet"));
        // At most 5 seconds to the tick and 1 for the load, with half a second to spare.
        RunSeconds(6.5); // the next tick of the timer, then the load's second
        Assert.True(ads.interstitialAd.IsLoaded());

        ads.DestroyInterstitialAd();
        // Counted after the destruction, so any request made from here on would show.
        int requests = Count("[info] ==== CreateAdRequest");
        RunSeconds(10);
        Assert.Equal(requests, Count("[info] ==== CreateAdRequest")); // no interstitial: the timer does nothing
    }

    [Fact]
    public void With_no_fill_the_interstitial_is_asked_for_again_every_five_seconds_and_the_video_never()
    {
        var ads = Start(AdFillMode.NoFill);
        RunSeconds(1.5);
        int requests = Count("[info] ==== CreateAdRequest");
        RunSeconds(15);
        // The 15 seconds hold three ticks of the five-second timer, and each asks once; the
        // baseline leaves out the start-up requests.
        Assert.Equal(requests + 3, Count("[info] ==== CreateAdRequest"));
        Assert.Equal(1, Count("[info] RewardedViii requested"));
        Assert.False(ads.isRewardedAvailable());
    }

    // ---------------------------------------------------------------- banner

    private RectTransform Holder(Vector2 centreInViewPixels)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var holder = new GameObject("BannerHolder", canvas.transform).AddComponent<RectTransform>();
        // reference pixels: the canvas's origin is the centre of the view
        float s = canvas.scaleFactor;
        // a little past the whole pixel, so that the truncation to whole pixels is not at the mercy of rounding
        var fromCentre = (centreInViewPixels + new Vector2(0.4f, 0.4f) - new Vector2(360, 640)) / s;
        // Subtracting the view's centre (360, 640) and dividing by the scale turns the wanted
        // pixel into the holder's offset from the canvas centre.
        holder.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), fromCentre, new Vector2(300, 90));
        return holder;
    }

    [Fact]
    public void A_banner_is_centred_on_its_holder_through_its_own_pixel_size()
    {
        var ads = Start(AdFillMode.Fill);
        var holder = Holder(new Vector2(360, 100));
        ads.ShowBanner();
        // The banner has to finish loading first, because placing it on a holder needs its pixel
        // size.
        RunSeconds(1.5);
        var banner = ads.bannerView!;
        Assert.Equal((720f, 100f), (banner.GetWidthInPixels(), banner.GetHeightInPixels()));

        ads.ShowBanner(holder.gameObject);
        Assert.Equal(AdPosition.Custom, banner.Position);
        // The holder's centre is 1280 - 100 = 1180 pixels from the top. Taking off half the
        // banner, 360 and 50, gives a top-left corner of (0, 1130) in pixels, and half of that is
        // (0, 565).
        Assert.Equal((0, 565), banner.CustomPosition);
        Assert.Equal(1, Count("[info] X, Y : 360 , 100"));
        Assert.Equal(1, Count("[error] Banner3"));
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void A_destroyed_holder_hides_the_banner_and_moves_nothing()
    {
        var ads = Start(AdFillMode.Fill);
        var holder = Holder(new Vector2(360, 100));
        ads.ShowBanner();
        RunSeconds(1.5);
        ads.ShowBanner(AdPosition.TopLeft);
        Assert.Equal(1, Count("[error] Banner2"));
        EngineObject.Destroy(holder.gameObject);
        // Lets the destruction take effect before the holder is handed over.
        RunSeconds(0.1);

        ads.ShowBanner(holder.gameObject);
        Assert.False(ads.bannerView!.IsVisible);
        // The banner keeps the position from the earlier call, and the missing coordinate line
        // shows that no new place was worked out.
        Assert.Equal(AdPosition.TopLeft, ads.bannerView.Position);
        Assert.DoesNotContain(engine.DevLog.Lines, l => l.StartsWith("[info] X, Y : "));
    }

    [Fact]
    public void A_banner_that_has_not_loaded_cannot_be_placed_and_the_failure_is_logged()
    {
        var ads = Start(AdFillMode.Slow);
        var holder = Holder(new Vector2(360, 100));
        ads.ShowBanner(); // loading for 8 s: no pixel size yet
        Assert.Equal(1, Count("[error] Banner1"));
        ads.ShowBanner(holder.gameObject);
        // The failure ends inside ShowBanner as a log line, so the caller sees no exception
        // although the engine is set to throw.
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] ShowBanner failed "));
        Assert.Equal(AdPosition.Bottom, ads.bannerView!.Position);
        // Banner3 is logged when a banner is placed on a holder, so it must be missing after a
        // failed attempt.
        Assert.Equal(0, Count("[error] Banner3"));
    }

    [Fact]
    public void Banner_operations_keep_at_most_one_banner_and_do_nothing_without_one()
    {
        var ads = Start(AdFillMode.Fill);
        ads.ShowBanner(AdPosition.Top); // none yet: nothing
        ads.CloseBanner();
        Assert.Empty(AdNetwork.Current.Banners);

        ads.RequestBannerAd();
        // Asking again must replace the banner rather than add one; the network's list would
        // reveal a leftover.
        ads.RequestBannerAd();
        Assert.Single(AdNetwork.Current.Banners);
        Assert.Same(ads.bannerView, AdNetwork.Current.Banners[0]);
        Assert.Equal(ads.BannerViewID, ads.bannerView!.AdUnitId);
        RunSeconds(1.5);
        Assert.True(ads.bannerView.IsVisible);
        // Closing only hides the banner and keeps the object, whereas destroying it below also
        // removes it from the network and empties the field.
        ads.CloseBanner();
        Assert.False(ads.bannerView.IsVisible);

        ads.DestroyBannerAd();
        Assert.Empty(AdNetwork.Current.Banners);
        Assert.Null(ads.bannerView);
        ads.ShowBanner(); // asks for a new one
        Assert.Single(AdNetwork.Current.Banners);
    }
}
