namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// The desktop ad network: initialisation, request configuration, loads that fill after a delay (by the
/// fill mode, the command line's --ads), full-screen test ads that pause the game while they show, and
/// banner strips. No traffic of any kind: every ad is a test ad drawn by the engine.
///
/// Events and the initialisation callback arrive on the network's worker thread. Headless engines drive
/// the network's clock with the frames (so runs replay exactly); a window uses real time.
/// The shown test ad's close button is the object "TestAdCloseButton".
/// </summary>
public sealed class AdNetwork : EngineSystem, IDisposable
{
    public const string CloseButtonName = "TestAdCloseButton";

    internal readonly object Gate = new();
    private readonly GameEngine engine;
    private bool configured, advanceWithFrames;
    private AdFillMode mode;
    private IAdClock clock = null!;
    private volatile bool initialized;
    private FullScreenAd? shownAd;
    private double shownAt;
    private bool pausedByAd;
    private readonly List<BannerView> banners = new();
    private readonly TestAdOverlay overlay = new();

    public AdNetwork() => engine = Engine;

    /// <summary>The current engine's ad network.</summary>
    public static AdNetwork Current => GameEngine.Current.GetSystem<AdNetwork>();

    public override int Order => 100;

    /// <summary>
    /// Chooses the fill mode and the clock before the network is used (tests; the program reads the mode from
    /// <see cref="EngineOptions.AdsMode"/> when nothing was chosen). <paramref name="advanceWithFrames"/>:
    /// a <see cref="FrameAdClock"/> is moved on by every frame's real seconds.
    /// </summary>
    public void Configure(AdFillMode fillMode, IAdClock adClock, bool advanceWithFrames)
    {
        lock (Gate)
        {
            mode = fillMode;
            clock = adClock;
            this.advanceWithFrames = advanceWithFrames && adClock is FrameAdClock;
            configured = true;
        }
    }

    private void EnsureConfigured()
    {
        if (configured) return;
        if (!AdFillModes.TryParse(engine.Options.AdsMode, out var m))
            Log.Error($"unknown ads mode \"{engine.Options.AdsMode}\": using fill");
        if (engine.Options.Headless) Configure(m, new FrameAdClock(), true);
        else Configure(m, new RealtimeAdClock(), false);
    }

    public AdFillMode Mode { get { lock (Gate) { EnsureConfigured(); return mode; } } }
    public IAdClock Clock { get { lock (Gate) { EnsureConfigured(); return clock; } } }

    public bool IsInitialized => initialized;

    /// <summary>
    /// The run's record (<see cref="ReplayTape"/>): the network's answers from outside the game's clock go through it.
    /// While a replay plays, the network asks nothing and raises nothing: no load is made, a show and a close take
    /// the recorded answers, and the recorded events reach the game through the tape.
    /// </summary>
    internal ReplayTape Tape => tape ??= engine.GetSystem<ReplayTape>();
    private ReplayTape? tape;

    /// <summary>A replay is playing on this network: it makes no request and raises no event of its own.</summary>
    public bool Replaying => Tape.Playing;
    public RequestConfiguration RequestConfiguration { get; private set; } = new();
    /// <summary>The phone option that pauses the app in the background while a full-screen ad shows (kept, no effect here).</summary>
    public bool PauseAppOnBackground { get; set; }

    /// <summary>Game-view pixels per network point: the view taken as a phone 360 points wide.</summary>
    public float PixelsPerPoint => engine.ViewWidth / 360f;
    internal int ViewWidth => engine.ViewWidth;
    internal int ViewHeight => engine.ViewHeight;

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Initialises the network; <paramref name="onComplete"/> is called on the worker thread.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (Replaying) return;
        Clock.Schedule(0, () =>
        {
            initialized = true;
            var status = new InitializationStatus(new Dictionary<string, string> { ["DesktopTestAds"] = "Ready" });
            onComplete?.Invoke(status);
        });
    }

    // ---------------------------------------------------------------- the shown full-screen ad

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public FullScreenAd? ShownAd { get { lock (Gate) return shownAd; } }
    internal FullScreenAd? ShownAdLocked => shownAd;

    /// <summary>Seconds left on the shown ad's countdown (0 once it has ended or with no ad shown).</summary>
    public double ShownAdSecondsLeft
    {
        get
        {
            lock (Gate)
            {
                if (shownAd is null) return 0;
                return Math.Max(0, shownAd.CountdownSeconds - (clock.Now - shownAt));
            }
        }
    }

    internal void BeginShowLocked(FullScreenAd ad)
    {
        shownAd = ad;
        shownAt = clock.Now;
    }

    /// <summary>The game under a shown ad stands still; closing the ad (a tap on the window) resumes it.</summary>
    internal void PauseForAd()
    {
        engine.Paused = true;
        pausedByAd = true;
    }

    private void Unpause()
    {
        if (!pausedByAd) return;
        pausedByAd = false;
        engine.Paused = false;
    }

    /// <summary>The player closes the shown ad (its close button). A rewarded video whose countdown has ended
    /// raises its reward, then closed; earlier, closed alone. False with no ad shown.</summary>
    public bool CloseShownAd()
    {
        FullScreenAd ad;
        bool ended;
        lock (Gate)
        {
            if (shownAd is null) return false;
            ad = shownAd;
            ended = clock.Now - shownAt >= ad.CountdownSeconds - 1e-9;
            shownAd = null;
        }
        // the real clock decides in a window: the record keeps what it decided
        ended = Tape.Answer(OutsideQuestion.CountdownEnded, ended);
        Unpause();
        if (!Replaying) clock.Schedule(0, () => ad.RaiseClose(ended));
        return true;
    }

    /// <summary>The player tapped the shown ad itself: an interstitial reports leaving the application.</summary>
    public void ClickShownAd()
    {
        var ad = ShownAd;
        if (ad is not null && !Replaying) clock.Schedule(0, ad.RaiseLeavingApplication);
    }

    // ---------------------------------------------------------------- banners

    internal void AddBanner(BannerView banner) { lock (Gate) banners.Add(banner); }

    /// <summary>Fills <paramref name="into"/> with the banners on the screen, without making a new list.</summary>
    internal void CollectVisibleBanners(List<BannerView> into)
    {
        into.Clear();
        lock (Gate)
            foreach (var b in banners)
                if (b.IsVisible) into.Add(b);
    }

    /// <summary>The shown ad's close button (the object "TestAdCloseButton"), or null.</summary>
    public Button? CloseButton => overlay.CloseButton;

    /// <summary>Every live banner view, shown or not.</summary>
    public IReadOnlyList<BannerView> Banners { get { lock (Gate) return banners.ToArray(); } }

    internal void OnAdDestroyed(AdBase ad)
    {
        bool wasShown = false;
        lock (Gate)
        {
            if (ad is BannerView b) banners.Remove(b);
            if (ReferenceEquals(shownAd, ad)) { shownAd = null; wasShown = true; }
        }
        if (wasShown) Unpause();
    }

    // ---------------------------------------------------------------- the frame

    protected internal override void OnInput()
    {
        IAdClock c;
        bool drive;
        lock (Gate)
        {
            if (!configured) return;
            c = clock;
            drive = advanceWithFrames;
        }
        if (drive) ((FrameAdClock)c).Advance(engine.RealFrameSeconds);
        // the window resumes the game when it gets the focus back: under a shown ad it stays paused
        if (ShownAd is not null) PauseForAd();
        overlay.Update(this, engine.CurrentInput);
    }

    protected internal override void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (clock is IDisposable d) d.Dispose();
    }
}
