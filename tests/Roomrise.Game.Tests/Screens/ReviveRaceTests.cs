
namespace Roomrise.Game.Tests.Screens;

/// <summary>
/// The revive offer against its own countdown: the game stands still while the video shows, but the countdown
/// takes one more frame when the video closes, before the video's reward or close reaches the game. A tap on
/// REVIVE in any frame of the countdown's last second must still end the run exactly once.
/// </summary>
public sealed class ReviveRaceTests
{
    public enum Video
    {
        /// <summary>Watched to the end of its countdown: the reward, then the close.</summary>
        Watched,
        /// <summary>Closed after a second: the close only.</summary>
        ClosedEarly,
    }

    [Theory]
    [InlineData(Video.Watched)]
    [InlineData(Video.ClosedEarly)]
    public void A_revive_tapped_in_any_frame_of_the_last_second_ends_the_run_once(Video video)
    {
        const int countdownFrames = 180;
        int raced = 0, revived = 0;
        for (int tapAt = countdownFrames - 62; tapAt <= countdownFrames + 1; tapAt++)
        {
            using var level = new ScreensLevel(ads: "fill", stars: 10);
            level.RunSeconds(1.5); // the video asked for at the level's start has loaded
            level.Manager.currentStarsCollected = 3;
            level.Kill();
            Assert.True(level.RunUntil(() => level.RevivePanelShown, maxSeconds: 1.5));
            var revive = level.Shown(GameOverScreens.ReviveButtonName)!.GetComponent<Button>()!.ClickPoint;
            level.Run(tapAt - 2); // the tap's release, which presses the button, lands tapAt frames after the offer showed
            level.TapAt(revive);

            bool videoShown = AdNetwork.Current.ShownAd is not null;
            if (videoShown)
            {
                level.RunSeconds(video == Video.Watched ? 5.5 : 1);
                level.TapAt(level.Shown(AdNetwork.CloseButtonName)!.GetComponent<Button>()!.ClickPoint);
                // the game runs a whole frame before the video's reward or close reaches it
                level.Run();
                if (level.GameOverShown && level.LogCount("Time up") == 1) raced++;
            }
            for (int i = 0; i < 60; i++)
            {
                level.Run();
                Assert.False(level.GameOverShown && level.Player.gameObject.activeSelf, $"tap at {tapAt}: the character plays on over the game-over screen");
            }
            if (level.Player.gameObject.activeSelf)
            {
                revived++;
                level.Manager.currentStarsCollected += 2;
                level.RunSeconds(5.2); // no longer invincible
                level.Kill();
            }
            Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 4.5), $"tap at {tapAt}: no game-over screen");
            level.RunSeconds(3);
            Tween.PlayAll(); // the level-up panel's OK resumes every paused animation
            level.RunSeconds(4);

            int collected = level.Manager.currentStarsCollected;
            Assert.True(collected is 3 or 5);
            Assert.Equal(10 + collected, level.Stars);
            Assert.Equal(1, MoreGamesButtonScript.Instance!.playCount);
            Assert.Single(level.Progression(atLeast: 2), e => e.status == "complete");
            Assert.False(level.RevivePanelShown);
            Assert.True(level.GameOverShown);
            // a shown video was followed by a request for the next, so the next run can offer a revive again
            Assert.True(GoogleAdMobController.Instance!.isRewardedAvailable(), $"tap at {tapAt}: no video for the next run");
            // one way out of the offer: a reward, or one of the two endings
            int endings = level.LogCount("Time up") + level.LogCount("--------RewardedViii skipped");
            Assert.Equal(collected == 5 ? (1, 0) : (0, 1), (level.LogCount("--------RewardedViii Given"), endings));
        }
        // the sweep met the race itself, and the ordinary outcomes on both sides of it
        Assert.True(raced >= 1, "no tap left the countdown a frame or less: the sweep missed the race");
        if (video == Video.Watched) Assert.True(revived >= 50, $"only {revived} taps revived");
    }
}
