using System.Globalization;

namespace Roomrise.Game.Screens;

/// <summary>
/// The level's two screens at the end of a run: the revive offer, with its emptying countdown, and the
/// game-over screen, whose being shown is the signal every other part polls. It also reports the start and
/// end of each run to analytics and keeps a rewarded video on the way for the next revive.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>The game-over screen; shown means the run has ended.</summary>
    public GameObject? GameOverPanel;
    public GameObject? RevivePanel;
    /// <summary>The revive offer's skip button (wired in the scene).</summary>
    public GameObject? SkipRevivebutton;
    public bool ReviveSkipped;
    /// <summary>The countdown, emptied from full to 0 over 3 s.</summary>
    public Image? ReviveTimerImage;
    public static UIManager? Instance;
    /// <summary>The character, shown again by a revive.</summary>
    public GameObject? PlayerObject;
    /// <summary>Set when the reward is granted: the closed callback that follows it then does nothing.</summary>
    public bool revived;

    private bool runEnded;

    /// <summary>
    /// The run has ended: its stars are banked, the game-over screen shown, the complete event sent and the play
    /// counted, once. Whatever reaches the run afterwards (a late reward, a late close, the countdown) changes nothing.
    /// </summary>
    public bool RunEnded => runEnded;

    private const string MenuSceneName = "MenuScene";

    protected override void Start()
    {
        Instance = this;
        ReviveSkipped = false;
        Analytics.NewProgressionEvent(ProgressionStatus.Start, StageName());
        if (MoreGamesButtonScript.PlayCountOrZero % 2 == 0) CacheVideo();
    }

    /// <summary>
    /// Ends the run, whichever way it ended: banks its stars and shows the game-over screen, the end of the run for
    /// everything that polls it. The one place that banks: a second call, from any path, does nothing.
    /// </summary>
    public void ActivateGameOverPanel()
    {
        if (runEnded) return;
        runEnded = true;
        BankRunStars();
        GameOverPanel?.SetActive(true);
        int score = GameManager.Instance.IsAlive() ? GameManager.Instance.Score : 0;
        Runs.Of(Engine).End(score, GameManager.Instance.IsAlive() ? GameManager.Instance.currentStarsCollected : 0, revived);
        // the history describes the run as it ended, from the one account of it
        RunRecorder.EndRun(Runs.Of(Engine).Current);
        Analytics.NewProgressionEvent(ProgressionStatus.Complete, StageName(), score);
        var counter = MoreGamesButtonScript.Instance;
        if (counter.IsAlive())
        {
            counter.playCount++;
            Log.Info("playCount " + counter.playCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void RevivebuttonClicked()
    {
        GoogleAdMobController.Instance?.ShowRewardedAd(GiveReward, SkipButtonClicked);
    }

    /// <summary>The video was watched to its end: the character comes back where it died, invincible for a while.</summary>
    public void GiveReward()
    {
        // the countdown can run out in the frame the video closes, before the reward is delivered
        if (runEnded)
        {
            Log.Info("Reward after the end of the run: ignored");
            return;
        }
        Log.Info("--------RewardedViii Given");
        RevivePanel?.SetActive(false);
        revived = true;
        StopCountdown();
        CacheVideo();
        if (!PlayerObject.IsAlive()) return;
        PlayerObject.SetActive(true);
        var player = PlayerObject.GetComponent<PlayerScript>();
        if (player is null) return;
        player.RevivedOnce = true;
        player.IsInvincible = true;
        player.InvincibilityOff();
    }

    /// <summary>The skip button, or the video closing: ends the run now, unless the reward was granted.</summary>
    public void SkipButtonClicked()
    {
        if (revived) return;
        if (runEnded)
        {
            // the video closed after the countdown ended the run: nothing changes but the next video, which the
            // next run's revive needs as after any shown video
            CacheVideo();
            return;
        }
        Log.Info("--------RewardedViii skipped");
        CacheVideo();
        StopCountdown();
        RevivePanel?.SetActive(false);
        ActivateGameOverPanel();
    }

    public void CacheVideo()
    {
        GoogleAdMobController.Instance?.RequestAndLoadRewardedAd();
    }

    public void RestartGame()
    {
        Invoke(nameof(RestartDelayer), 0.45f);
    }

    /// <summary>A new run in the same mode: the active scene again.</summary>
    public void RestartDelayer()
    {
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void GoToMenuButton()
    {
        // until the menu exists the level is the only place to go back to
        if (Engine.Scenes.Any(s => s.Name == MenuSceneName)) SceneManager.LoadScene(MenuSceneName);
        else SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>The transparent button over the game-over screen: first tap the counters, second the buttons.</summary>
    public void GameOverNextInvisibleButton()
    {
        if (GameManager.Instance.IsAlive()) GameManager.Instance.GameOverNextIndex++;
    }

    /// <summary>Freezes every running animation and kills the countdown for good, so resuming them cannot end the run again.</summary>
    private void StopCountdown()
    {
        Tween.PauseAll();
        if (ReviveTimerImage is not null) Tween.Kill(ReviveTimerImage);
    }

    private static void BankRunStars()
    {
        if (!GameManager.Instance.IsAlive()) return;
        int run = GameManager.Instance.currentStarsCollected;
        PlayerPrefs.SetInt(PlayerPrefsConstants.STARS, AddStars(PlayerPrefs.GetInt(PlayerPrefsConstants.STARS), run));
    }

    /// <summary>A balance plus a run's stars, held at the largest int rather than wrapping to a negative balance.</summary>
    public static int AddStars(int balance, int run) =>
        (int)Math.Clamp((long)balance + Math.Max(0, run), int.MinValue, int.MaxValue);

    /// <summary>"Level" and the palette in use, read now: the stage name of both progression events.</summary>
    private static string StageName() =>
        "Level" + PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE).ToString(CultureInfo.InvariantCulture);
}
