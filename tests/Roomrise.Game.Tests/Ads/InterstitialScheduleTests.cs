
namespace Roomrise.Game.Tests.Ads;

/// <summary>Game-over screens one after another, as a player restarting the level sees them.</summary>
public sealed class InterstitialScheduleTests : IDisposable
{
    private const double Frame = FrameTiming.FixedStep;
    private readonly GameEngine engine;

    public InterstitialScheduleTests()
    {
        FreshStart.ResetGameStatics();
        engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        AdNetwork.Current.Configure(AdFillMode.Fill, new FrameAdClock(), advanceWithFrames: true);
        engine.AddScene("Splash", PersistentServices.Build);
        engine.AddScene("Level", () =>
        {
            var ui = new GameObject("UIManager").AddComponent<UIManager>();
            ui.gameObject.AddComponent<AdsFixer>();
            ui.GameOverPanel = new GameObject("GameOverPanel");
            ui.GameOverPanel.SetActive(false);
        });
        engine.LoadSceneNow(0);
        RunSeconds(1.6);
    }

    public void Dispose() => engine.Dispose();

    private void RunSeconds(double seconds)
    {
        new HeadlessGameHost(engine).RunFrames((int)Math.Round(seconds / Frame));
    }

    private int Count(string line) => engine.DevLog.Lines.Count(l => l == line);

    [Fact]
    public void The_interstitial_shows_on_the_third_and_sixth_game_over_screen_only_once_each()
    {
        var shownOn = new List<int>();
        for (int gameOver = 1; gameOver <= 6; gameOver++)
        {
            engine.LoadSceneNow(1);
            RunSeconds(2); // a short run: long enough for the interstitial to have loaded again
            UIManager.Instance!.ActivateGameOverPanel();
            RunSeconds(0.5);
            if (AdNetwork.Current.ShownAd is InterstitialAd)
            {
                shownOn.Add(gameOver);
                RunSeconds(1);
                AdNetwork.Current.CloseShownAd();
            }
            RunSeconds(3); // the screen stays: no second show on the same screen
            Assert.Null(AdNetwork.Current.ShownAd);
        }
        Assert.Equal(new[] { 3, 6 }, shownOn);
        Assert.Equal(2, Count("[info] Show ad"));
        Assert.Equal(6, MoreGamesButtonScript.Instance!.playCount);
        Assert.Equal("[info] playCount 6", engine.DevLog.Lines.Last(l => l.StartsWith("[info] playCount")));
        // a video is asked for at start-up and at the level starts with an even count (0, 2, 4), not at 1, 3, 5
        Assert.Equal(4, Count("[info] RewardedViii requested"));
    }

    [Fact]
    public void A_third_game_over_while_the_interstitial_is_still_loading_shows_none_and_spends_the_chance()
    {
        for (int gameOver = 1; gameOver <= 3; gameOver++)
        {
            engine.LoadSceneNow(1);
            engine.RunFrame(Frame);
            if (gameOver == 3) GoogleAdMobController.Instance!.RequestAndLoadInterstitialAd(); // loading anew for a second
            UIManager.Instance!.ActivateGameOverPanel();
            RunSeconds(4);
        }
        Assert.Null(AdNetwork.Current.ShownAd);
        Assert.Equal(1, Count("[info] Show ad"));
        Assert.Equal(1, Count("[info] Interstitial ad is not ready yet"));
        Assert.True(GoogleAdMobController.Instance!.interstitialAd!.IsLoaded()); // loaded meanwhile, and not shown on this screen
    }

    [Fact]
    public void The_program_wide_objects_survive_the_level_loads_and_are_never_doubled()
    {
        var controller = GoogleAdMobController.Instance;
        var counter = MoreGamesButtonScript.Instance;
        var mode = GameModeManager.Instance;
        for (int i = 0; i < 3; i++)
        {
            engine.LoadSceneNow(1);
            PersistentServices.Build(); // a level started on its own builds what is missing, here nothing
            new GameObject("AnotherMode").AddComponent<GameModeManager>(); // a scene's own copy removes itself
            engine.RunFrame(Frame);
        }
        Assert.Same(mode, GameModeManager.Instance);
        Assert.Same(controller, GoogleAdMobController.Instance);
        Assert.Same(counter, MoreGamesButtonScript.Instance);
        Assert.Equal(1, engine.RootObjects().Count(o => o.GetComponent<GameModeManager>() is not null));
        Assert.Equal(1, engine.RootObjects().Count(o => o.GetComponent<GoogleAdMobController>() is not null));
    }
}
