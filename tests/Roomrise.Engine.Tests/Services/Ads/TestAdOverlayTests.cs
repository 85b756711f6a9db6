/*
 * Drives a headless engine frame by frame to check the ads as the player meets them: the texts on
 * the overlay, its close button, the banner strip and the paused game underneath. The constructor
 * gives the engine a scripted pointer and puts the ad network on a clock that advances with
 * frames, so waiting means running frames, not sleeping. A full-screen test loads an ad through
 * Loaded, calls Show, then runs one frame before it looks for the overlay. Ad events collect in
 * the shared log, and several tests end by comparing their exact order.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Services.Ads;

public sealed class TestAdOverlayTests : IDisposable
{
    private const double Frame = FrameTiming.FixedStep;
    private readonly GameEngine engine;
    private readonly PointerScript pointer = new();
    private readonly AdNetwork network;
    private readonly AdEventLog log = new();
    private FrameCounter counter = null!;

    public TestAdOverlayTests()
    {
        engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, ViewWidth = 540, ViewHeight = 960 });
        engine.InputSource = pointer;
        // The builder runs when scene 0 is loaded below, and that is when counter gets its value;
        // until then the field is null.
        engine.AddScene("game", () => counter = new GameObject("counter").AddComponent<FrameCounter>());
        engine.AddScene("other", () => { });
        engine.LoadSceneNow(0);
        network = AdNetwork.Current;
        network.Configure(AdFillMode.Fill, new FrameAdClock(), advanceWithFrames: true);
    }

    public void Dispose() => engine.Dispose();

    private sealed class FrameCounter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>Taps at a point: down this frame, up the next, as a scripted click does.</summary>
    private sealed class PointerScript : IInputSource
    {
        /// <summary>
        /// At most one press and one release are pending; null means there is none.
        /// </summary>
        private Vector2? downAt, upAt;
        public void Tap(Vector2 at) => downAt = at;

        public void Poll(int frameNumber, InputFrame frame)
        {
            // The release is handled before the press. A press sets upAt after this check has
            // passed, so its release waits for the next poll; in the other order both would land
            // in one frame.
            if (upAt is Vector2 u) { frame.PointerUp = true; frame.PointerHeld = false; frame.PointerPosition = u; upAt = null; }
            if (downAt is Vector2 d) { frame.PointerDown = frame.PointerHeld = true; frame.PointerPosition = d; upAt = d; downAt = null; }
        }
    }

    private void RunSeconds(double seconds)
    {
        // Rounds to whole frames, so RunSeconds(3 * Frame) runs exactly three even if the division
        // comes out slightly below 3.
        new HeadlessGameHost(engine).RunFrames((int)Math.Round(seconds / Frame));
    }

    private void Tap(Vector2 at)
    {
        // The first frame polls the press and the second the release, so the tap is complete on
        // return.
        pointer.Tap(at);
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);
    }

    private T Loaded<T>(T ad) where T : FullScreenAd
    {
        // Watch comes before Load so that "loaded" is in the log too. The ad has 1.1 seconds of
        // frame time to load, or the assertion stops the test here.
        log.Watch(ad).Load(new AdRequest());
        RunSeconds(1.1);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    /// <summary>Every component of that type on shown objects.</summary>
    private List<T> All<T>() where T : class
    {
        var found = new List<T>();
        void Walk(GameObject go)
        {
            // An inactive object ends the walk for its whole subtree, so hidden UI counts as
            // absent.
            if (!go.activeInHierarchy) return;
            found.AddRange(go.GetComponents<T>());
            for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject);
        }
        foreach (var root in engine.RootObjects()) Walk(root);
        return found;
    }

    /// <summary>
    /// Single throws on no match and on two, so each lookup also proves that just one shown text
    /// has that name.
    /// </summary>
    private string TextOf(string name) => All<Text>().Single(t => t.gameObject.name == name).text;

    [Fact]
    public void The_test_ad_counts_down_over_the_paused_game_and_its_close_button_takes_the_tap()
    {
        var ad = Loaded(new RewardedAd("ca-app-pub-1111/2222"));
        ad.Show();
        engine.RunFrame(Frame);
        var close = network.CloseButton;
        Assert.NotNull(close);
        Assert.Equal(AdNetwork.CloseButtonName, close!.gameObject.name);
        Assert.True(close.CanBeClicked);
        Assert.Equal("Test ad", TextOf("TestAdTitle"));
        Assert.Equal("ca-app-pub-1111/2222", TextOf("TestAdUnitId"));
        Assert.Equal("Reward in 5", TextOf("TestAdCountdown"));

        // Taken after the ad is up. The same number 5.1 seconds later proves that no Update ran
        // under it.
        int updates = counter.Updates;
        RunSeconds(2);
        Assert.Equal("Reward in 3", TextOf("TestAdCountdown"));
        // Brings the time since the first reading to 5.1 seconds, just past the five that the
        // countdown started from.
        RunSeconds(3.1);
        Assert.Equal("Reward earned: close the ad", TextOf("TestAdCountdown"));
        // the longest countdown text reads on one line, with no word left alone below it
        var countdown = All<Text>().Single(t => t.gameObject.name == "TestAdCountdown");
        Assert.Equal(new[] { "Reward earned: close the ad" }, countdown.Layout.Lines);
        Assert.Equal(updates, counter.Updates);

        Tap(close.ClickPoint);
        Assert.Null(network.ShownAd);
        Assert.Null(network.CloseButton);
        Assert.False(engine.Paused);
        // The game runs again in these frames, which is what lets the counter pass its old value.
        RunSeconds(3 * Frame);
        Assert.Equal(new[] { "loaded", "opening", "reward Reward 1", "closed" }, log.OnMain);
        Assert.True(counter.Updates > updates);
    }

    [Fact]
    public void A_tap_beside_the_close_button_does_not_close_and_a_tap_on_an_interstitial_leaves_the_application()
    {
        var ad = Loaded(new InterstitialAd("inter"));
        ad.Show();
        engine.RunFrame(Frame);
        // The centre of the 540 by 960 view, away from the close button. This tap logs "leaving"
        // yet the ad stays up; "closed" comes only from the next tap.
        Tap(new Vector2(270, 480));
        Assert.Same(ad, network.ShownAd);
        Tap(network.CloseButton!.ClickPoint);
        RunSeconds(3 * Frame);
        Assert.Equal(new[] { "loaded", "opening", "leaving", "closed" }, log.OnMain);
    }

    [Fact]
    public void The_game_stays_paused_under_the_ad_when_the_window_resumes_it()
    {
        var ad = Loaded(new RewardedAd("r"));
        ad.Show();
        engine.RunFrame(Frame);
        int updates = counter.Updates;
        engine.Paused = false; // the window got the focus back
        // The pause has to be restored before any script updates, since even one Update in this
        // half second would change the count.
        RunSeconds(0.5);
        Assert.True(engine.Paused);
        Assert.Equal(updates, counter.Updates);
    }

    [Fact]
    public void The_overlay_survives_a_scene_load_and_shows_the_next_ad()
    {
        var first = Loaded(new InterstitialAd("first"));
        first.Show();
        engine.RunFrame(Frame);
        network.CloseShownAd();
        // Scene 1 builds nothing, so the overlay found afterwards cannot come from its builder.
        // The single close button below shows that the second ad did not add another.
        engine.LoadSceneNow(1);
        var second = Loaded(new InterstitialAd("second"));
        second.Show();
        engine.RunFrame(Frame);
        Assert.Equal("second", TextOf("TestAdUnitId"));
        Assert.Single(All<Button>(), b => b.gameObject.name == AdNetwork.CloseButtonName);
    }

    [Theory]
    [InlineData(AdPosition.Top)]
    [InlineData(AdPosition.BottomRight)]
    [InlineData(AdPosition.Center)]
    public void A_banner_strip_is_drawn_where_the_banner_is_and_goes_when_it_is_hidden(AdPosition anchor)
    {
        var banner = log.Watch(new BannerView("banner", AdSize.Banner, anchor));
        banner.Load(new AdRequest());
        RunSeconds(1.1);
        var strip = All<Image>().Single(i => i.gameObject.name == "TestBanner");
        // Corner 0 is compared with the banner's minimum and corner 2 with the opposite one, which
        // together fix both position and size.
        var corners = new Vector3[4];
        strip.rectTransform!.GetWorldCorners(corners);
        var (min, size) = banner.PixelRect();
        Assert.Equal(min.X, corners[0].X, 0.01f);
        Assert.Equal(min.Y, corners[0].Y, 0.01f);
        Assert.Equal(min.X + size.X, corners[2].X, 0.01f);
        Assert.Equal(min.Y + size.Y, corners[2].Y, 0.01f);
        Assert.Equal("Test banner", strip.GetComponentInChildren<Text>(false)!.text);

        // One tap in the middle of the strip yields "opening", "leaving" and "closed"; unlike a
        // full-screen ad, nothing has to be tapped to close it.
        Tap(min + size / 2);
        RunSeconds(2 * Frame);
        Assert.Equal(new[] { "loaded", "opening", "leaving", "closed" }, log.OnMain);

        banner.Hide();
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);
        Assert.DoesNotContain(All<Image>(), i => i.gameObject.name == "TestBanner");
    }
}
