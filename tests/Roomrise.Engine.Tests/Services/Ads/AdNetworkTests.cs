/*
 * Checks the simulated ad network: when ads load, which events they raise and in what order, on
 * which thread, and how a full-screen ad pauses the game. Most tests call Network to set a fill
 * mode and a clock that advances with the engine's frames, so a wait is a number of frames run by
 * RunSeconds and not real time. Events are raised on a worker thread, and AdEventLog records them
 * there and again when the posted receiver runs on the main thread. That second step needs a
 * further frame, so tests run a few frames after an action before they read the log. The network
 * is reached through the static AdNetwork.Current, so an engine has to exist first.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Services.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private const double Frame = FrameTiming.FixedStep;
    private readonly GameEngine engine;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with its own engine and an empty
    /// scene. The 540 x 960 view is what the banner pixel figures below are worked out from.
    /// </summary>
    public AdNetworkTests()
    {
        engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, ViewWidth = 540, ViewHeight = 960 });
        engine.AddScene("test", () => { });
        engine.LoadSceneNow(0);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Replaces the mode and clock that the engine's options gave the network. Call it before
    /// loading an ad, so that the load is timed by the new clock.
    /// </summary>
    private AdNetwork Network(AdFillMode mode)
    {
        var network = AdNetwork.Current;
        network.Configure(mode, new FrameAdClock(), advanceWithFrames: true);
        return network;
    }

    private void RunSeconds(double seconds)
    {
        // Rounded, because a quotient such as 0.9 / (1/60) may come out just under 54 and a plain
        // cast would drop a frame.
        new HeadlessGameHost(engine).RunFrames((int)Math.Round(seconds / Frame));
    }

    /// <summary>Counts the game's own frames, which stop while a full-screen ad shows.</summary>
    private sealed class FrameCounter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_raises_the_reward_then_the_close_on_a_worker_thread()
    {
        var network = Network(AdFillMode.Fill);
        var log = new AdEventLog();
        var ad = log.Watch(new RewardedAd("any-unit"));
        var counter = new GameObject("counter").AddComponent<FrameCounter>();
        ad.Load(new AdRequest());

        // A filled load is due after about one second: it must be absent at 0.9 s and present at
        // 1.1 s.
        RunSeconds(0.9);
        Assert.False(ad.IsLoaded());
        RunSeconds(0.2);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.Same(ad, network.ShownAd);
        Assert.True(engine.Paused);
        Assert.False(ad.IsLoaded()); // a shown ad is spent
        int updatesBefore = counter.Updates;
        RunSeconds(2);
        Assert.Equal(updatesBefore, counter.Updates); // the game under the ad stands still...
        Assert.InRange(network.ShownAdSecondsLeft, 2.9, 3.1); // ...while the countdown runs in real time
        // With the 2 s already run this makes 5.1 s, just past the five-second countdown. The time
        // left stops at 0 and does not go negative.
        RunSeconds(3.1);
        Assert.Equal(0, network.ShownAdSecondsLeft);

        Assert.True(network.CloseShownAd());
        // The pause is lifted by the close call itself, before any further frame runs.
        Assert.False(engine.Paused);
        Assert.Null(network.ShownAd);
        RunSeconds(2 * Frame);

        // The log writes a reward as its type and amount, so "reward Reward 1" is one unit of type
        // Reward. It comes before the close.
        Assert.Equal(new[] { "loaded", "opening", "reward Reward 1", "closed" }, log.Raised);
        Assert.False(log.AnyOnMainThread);
        Assert.Equal(log.Raised, log.OnMain);
        Assert.True(counter.Updates > updatesBefore);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_countdown_ends_raises_the_close_alone()
    {
        var network = Network(AdFillMode.Fill);
        var log = new AdEventLog();
        var ad = log.Watch(new RewardedAd("any-unit"));
        ad.Load(new AdRequest());
        RunSeconds(1.1);
        ad.Show();
        // Half a second short of the five-second countdown.
        RunSeconds(4.5);
        network.CloseShownAd();
        // Runs well past the moment the countdown would have ended, so that a reward still pending
        // after the close would show up in the log.
        RunSeconds(6);

        Assert.Equal(new[] { "loaded", "opening", "closed" }, log.Raised);
        Assert.Equal(log.Raised, log.OnMain);
        Assert.False(network.CloseShownAd()); // nothing left to close
    }

    /// <summary>
    /// Each row gives a mode, a time about 0.1 s after its load result is due, and the events
    /// expected from a load followed by a show. Slow takes about 8 s and the others about 1 s.
    /// Under NoFill the show is still called, and fails because nothing was loaded.
    /// </summary>
    public static TheoryData<AdFillMode, double, string[]> Modes => new()
    {
        { AdFillMode.Fill, 1.1, new[] { "loaded", "opening" } },
        { AdFillMode.Slow, 8.1, new[] { "loaded", "opening" } },
        { AdFillMode.NoFill, 1.1, new[] { "failed to load", "failed to show" } },
        { AdFillMode.FailShow, 1.1, new[] { "loaded", "failed to show" } },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_fill_mode_loads_and_shows_as_named(AdFillMode mode, double loadSeconds, string[] events)
    {
        var network = Network(mode);
        var log = new AdEventLog();
        var ad = log.Watch(new InterstitialAd("ca-app-pub-0000000000000000/0000000000"));
        ad.Load(new AdRequest());
        // Stops about 0.1 s before the result is due, at 0.9 s or 7.9 s, to show that nothing is
        // reported early.
        RunSeconds(loadSeconds - 0.2);
        Assert.Empty(log.Raised);
        RunSeconds(0.2);
        ad.Show();
        RunSeconds(3 * Frame);

        Assert.Equal(events, log.Raised);
        Assert.False(log.AnyOnMainThread);
        // The ad is on screen only in the rows that end with "opening"; after a failed show the
        // network holds no ad and the game must not stay paused.
        bool shows = events[^1] == "opening";
        Assert.Equal(shows, network.ShownAd is not null);
        Assert.Equal(shows, engine.Paused);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_show_over_the_first()
    {
        var network = Network(AdFillMode.Fill);
        var log = new AdEventLog();
        var first = log.Watch(new InterstitialAd("a"));
        var second = log.Watch(new RewardedAd("b"));
        first.Load(new AdRequest());
        second.Load(new AdRequest());
        RunSeconds(1.1);
        first.Show();
        second.Show();
        RunSeconds(3 * Frame);

        Assert.Same(first, network.ShownAd);
        // Both ads write to one log and names do not say which ad raised them. The failure is the
        // second ad's, as the first is still the shown one.
        Assert.Equal(new[] { "loaded", "loaded", "opening", "failed to show" }, log.Raised);
        network.ClickShownAd();
        network.CloseShownAd();
        RunSeconds(3 * Frame);
        // Skips the four events already checked above.
        Assert.Equal(new[] { "leaving", "closed" }, log.Raised.Skip(4));
    }

    [Fact]
    public void A_load_asked_for_while_one_runs_joins_it_and_a_destroyed_ad_reports_nothing()
    {
        Network(AdFillMode.Slow);
        var log = new AdEventLog();
        var retried = log.Watch(new InterstitialAd("a"));
        retried.Load(new AdRequest());
        for (int i = 0; i < 3; i++)
        {
            RunSeconds(2.5); // a retry timer asking again before the slow load is in
            retried.Load(new AdRequest());
        }
        Assert.Empty(log.Raised);
        // 3 x 2.5 s and 0.6 s make 8.1 s since the first request, just past the 8 s of a slow
        // load. Had a later request restarted the load, it would not be in yet.
        RunSeconds(0.6);
        Assert.Equal(new[] { "loaded" }, log.Raised);
        Assert.True(retried.IsLoaded());

        var destroyed = log.Watch(new RewardedAd("b"));
        destroyed.Load(new AdRequest());
        destroyed.Destroy();
        destroyed.Load(new AdRequest());
        // Long enough for the destroyed ad's 8 s load, and for a separate load from the last retry
        // at 7.5 s, which would come in at about 15.5 s while this runs to 17.1 s. The single
        // "loaded" rules out both.
        RunSeconds(9);
        Assert.False(destroyed.IsLoaded());
        Assert.Equal(new[] { "loaded" }, log.Raised);
    }

    [Fact]
    public void Initialising_completes_on_a_worker_thread_and_the_game_continues_it_on_the_main_thread()
    {
        var network = Network(AdFillMode.Fill);
        // The starting values make a missing callback fail the test: callbackThread begins as the
        // main thread, and -1 is no frame count.
        int main = Environment.CurrentManagedThreadId, callbackThread = main, continuedAt = -1;
        InitializationStatus? status = null;
        MobileAds.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified });
        MobileAds.Initialize(s =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            status = s;
            MainThread.Post(() => continuedAt = engine.FrameCount);
        });
        Assert.False(network.IsInitialized);
        engine.RunFrame(Frame);
        Assert.True(network.IsInitialized);
        Assert.NotEqual(main, callbackThread);
        Assert.NotNull(status);
        // The callback ran during the first frame, but what it posted to the main thread waits for
        // the next one.
        Assert.Equal(-1, continuedAt);
        engine.RunFrame(Frame);
        Assert.Equal(engine.FrameCount, continuedAt);
        Assert.Equal(-1, (int)MobileAds.GetRequestConfiguration().TagForChildDirectedTreatment);
    }

    /// <summary>
    /// Columns are size, anchor, left, bottom and width, with y running up from the bottom edge. A
    /// 75-pixel banner at the top starts at 960 - 75 = 885, and at the centre at 442.5. The
    /// 480-pixel banner leaves 60 pixels free, so x is 0, 30 or 60; a smart banner fills the width
    /// and its x stays 0.
    /// </summary>
    public static TheoryData<AdSize, AdPosition, float, float, float> Anchors => new()
    {
        // a smart banner on a 540 x 960 view is 540 x 75 pixels
        { AdSize.SmartBanner, AdPosition.Top, 0, 885, 540 },
        { AdSize.SmartBanner, AdPosition.Bottom, 0, 0, 540 },
        { AdSize.SmartBanner, AdPosition.TopLeft, 0, 885, 540 },
        { AdSize.SmartBanner, AdPosition.TopRight, 0, 885, 540 },
        { AdSize.SmartBanner, AdPosition.BottomLeft, 0, 0, 540 },
        { AdSize.SmartBanner, AdPosition.BottomRight, 0, 0, 540 },
        { AdSize.SmartBanner, AdPosition.Center, 0, 442.5f, 540 },
        // a 320 x 50 point banner is 480 x 75 pixels at 1.5 pixels a point
        { AdSize.Banner, AdPosition.Top, 30, 885, 480 },
        { AdSize.Banner, AdPosition.TopLeft, 0, 885, 480 },
        { AdSize.Banner, AdPosition.TopRight, 60, 885, 480 },
        { AdSize.Banner, AdPosition.BottomRight, 60, 0, 480 },
        { AdSize.Banner, AdPosition.Center, 30, 442.5f, 480 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void A_banner_sits_at_its_anchor_in_its_size(AdSize size, AdPosition anchor, float x, float y, float width)
    {
        Network(AdFillMode.Fill);
        var banner = new BannerView("banner", size, anchor);
        // The banner is never loaded here: its pixel size and place follow from the size, the
        // anchor and the view alone.
        Assert.Equal(new Vector2(width, 75), banner.PixelSize());
        Assert.Equal((new Vector2(x, y), new Vector2(width, 75)), banner.PixelRect());
    }

    [Fact]
    public void A_banner_shows_once_loaded_moves_to_custom_points_from_the_top_left_and_hides()
    {
        Network(AdFillMode.Fill);
        var log = new AdEventLog();
        var banner = log.Watch(new BannerView("banner", AdSize.SmartBanner, AdPosition.Bottom));
        Assert.Equal(0, banner.GetWidthInPixels()); // not loaded yet: the network reports no size
        Assert.Equal(0, banner.GetHeightInPixels());
        banner.Load(new AdRequest());
        Assert.False(banner.IsVisible);
        RunSeconds(1.1);
        Assert.True(banner.IsVisible);
        Assert.Equal(540, banner.GetWidthInPixels());
        Assert.Equal(75, banner.GetHeightInPixels());

        banner.SetPosition(0, 100); // points: 150 pixels down from the top edge
        Assert.Equal(AdPosition.Custom, banner.Position);
        // The rectangle's min is its lower-left corner, so both the offset and the banner's own
        // height come off the view height: 735.
        Assert.Equal(new Vector2(0, 960 - 150 - 75), banner.PixelRect().min);

        banner.Click();
        RunSeconds(2 * Frame);
        Assert.Equal(new[] { "loaded", "opening", "leaving", "closed" }, log.Raised);

        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        Assert.False(banner.IsVisible);
        Assert.DoesNotContain(banner, AdNetwork.Current.Banners);
    }

    [Fact]
    public void The_fill_mode_comes_from_the_engine_options_and_a_headless_clock_follows_the_frames()
    {
        // The options are read by a new engine, so this test makes its own and leaves out Network,
        // which would overwrite the mode and clock being checked. Dispose runs again on the first
        // engine when the test ends, so a second call has to be harmless.
        engine.Dispose();
        using var other = new GameEngine(new EngineOptions { AdsMode = "nofill" });
        var network = AdNetwork.Current;
        Assert.Equal(AdFillMode.NoFill, network.Mode);
        Assert.IsType<FrameAdClock>(network.Clock);
        var log = new AdEventLog();
        log.Watch(new RewardedAd("x")).Load(new AdRequest());
        // 70 frames are about 1.17 s, past the one second a load takes to fail.
        for (int i = 0; i < 70; i++) other.RunFrame(Frame);
        Assert.Equal(new[] { "failed to load" }, log.Raised);
    }

    [Theory]
    [InlineData("fill", true, AdFillMode.Fill)]
    [InlineData("NoFill", true, AdFillMode.NoFill)]
    [InlineData("slow", true, AdFillMode.Slow)]
    [InlineData("failshow", true, AdFillMode.FailShow)]
    [InlineData("sometimes", false, AdFillMode.Fill)]
    public void Fill_mode_words_parse(string word, bool ok, AdFillMode expected)
    {
        // Case does not matter, and an unknown word returns false with the mode left at Fill.
        Assert.Equal(ok, AdFillModes.TryParse(word, out var mode));
        Assert.Equal(expected, mode);
    }

    [Fact]
    public void The_realtime_clock_runs_work_in_order_off_the_calling_thread()
    {
        using var clock = new RealtimeAdClock();
        var order = new System.Collections.Concurrent.ConcurrentQueue<(int, int)>();
        using var done = new ManualResetEventSlim();
        int caller = Environment.CurrentManagedThreadId;
        clock.Schedule(0.05, () => order.Enqueue((3, Environment.CurrentManagedThreadId)));
        clock.Schedule(0, () => order.Enqueue((1, Environment.CurrentManagedThreadId)));
        clock.Schedule(0, () => order.Enqueue((2, Environment.CurrentManagedThreadId)));
        // Disposing what Schedule returns cancels the work. It was due at 0.01 s, well before done
        // is set at 0.1 s, so a 9 in the queue would mean the cancel failed.
        clock.Schedule(0.01, () => order.Enqueue((9, 0))).Dispose();
        clock.Schedule(0.1, done.Set);
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The 0.05 s item was scheduled first but comes last, so due time decides; the two with no
        // delay keep the order they were scheduled in.
        Assert.Equal(new[] { 1, 2, 3 }, order.Select(o => o.Item1));
        Assert.DoesNotContain(order, o => o.Item2 == caller);
    }
}
