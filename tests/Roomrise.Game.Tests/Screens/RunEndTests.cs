
namespace Roomrise.Game.Tests.Screens;

public sealed class RunEndTests
{
    public enum End
    {
        /// <summary>No video loaded: the game-over screen 0.8 s after the death.</summary>
        NoVideo,
        /// <summary>The offer's countdown runs out.</summary>
        CountdownRunsOut,
        /// <summary>The offer's skip button.</summary>
        Skip,
        /// <summary>Revive, then the video is closed before its end: no reward.</summary>
        VideoClosedEarly,
        /// <summary>Revive, the video watched to its end, play on, die again.</summary>
        ReviveThenDieAgain,
    }

    [Theory]
    [InlineData(End.NoVideo, "", 1)]
    [InlineData(End.CountdownRunsOut, "Time up", 1)]
    [InlineData(End.Skip, "--------RewardedViii skipped", 1)]
    [InlineData(End.VideoClosedEarly, "--------RewardedViii skipped", 1)]
    [InlineData(End.ReviveThenDieAgain, "--------RewardedViii Given", 2)]
    public void Each_end_of_a_run_banks_its_stars_once_and_shows_the_game_over_screen_once(End end, string line, int deaths)
    {
        using var level = new ScreensLevel(ads: end == End.NoVideo ? "nofill" : "fill", stars: 10);
        level.RunSeconds(1.5); // the rewarded video asked for at the level's start has loaded (or failed)
        level.Manager.currentStarsCollected = 3;
        level.Kill();
        Assert.False(level.Player.gameObject.activeSelf);
        bool offered = level.RunUntil(() => level.RevivePanelShown, maxSeconds: 1.5);
        Assert.Equal(end != End.NoVideo, offered);

        switch (end)
        {
            case End.Skip:
                level.Press(GameOverScreens.SkipReviveButtonName);
                break;
            case End.VideoClosedEarly:
                level.Press(GameOverScreens.ReviveButtonName);
                level.RunSeconds(1); // the game stands still under the ad; the ad's own clock runs
                level.Press(AdNetwork.CloseButtonName); // the test ad's own close button, over the offer
                break;
            case End.ReviveThenDieAgain:
                var diedAt = level.Player.transform.position;
                level.Press(GameOverScreens.ReviveButtonName);
                Assert.NotNull(AdNetwork.Current.ShownAd);
                level.RunSeconds(5.5);
                level.Press(AdNetwork.CloseButtonName); // the test ad's own close button, over the offer
                level.Run(3);
                Assert.False(level.RevivePanelShown);
                Assert.True(level.Player.gameObject.activeSelf);
                Assert.InRange(level.Player.transform.position.X, diedAt.X - 0.5f, diedAt.X + 0.5f); // where it died, a few steps on
                Assert.True(level.Player.RevivedOnce);
                Assert.True(level.Player.IsInvincible);
                level.Manager.currentStarsCollected += 2; // stars after the revive are banked with the rest
                level.RunSeconds(5.2);
                Assert.False(level.Player.IsInvincible);
                // the reward asked for the next video at once: a second death finds one loaded, and still no offer
                Assert.True(GoogleAdMobController.Instance!.isRewardedAvailable());
                level.Kill();
                level.RunSeconds(1);
                Assert.False(level.RevivePanelShown);
                break;
        }

        Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 4.5));
        int collected = end == End.ReviveThenDieAgain ? 5 : 3;
        Assert.Equal(10 + collected, level.Stars);

        // the rest of the screen's life: resuming every paused animation must not end the run again
        level.RunSeconds(3);
        Tween.PlayAll();
        level.RunSeconds(4);
        Assert.Equal(10 + collected, level.Stars);
        Assert.False(level.RevivePanelShown);
        Assert.Equal(deaths, level.LogCount("Dead"));
        if (line != "") Assert.Equal(1, level.LogCount(line));
        Assert.Equal(1, MoreGamesButtonScript.Instance!.playCount);
        Assert.Single(level.Progression(atLeast: 2), e => e.status == "complete");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(int.MaxValue - 5, 5)]
    [InlineData(int.MaxValue - 1, 3)]
    [InlineData(int.MaxValue, 250)]
    public void Banking_holds_the_balance_at_the_largest_count_instead_of_wrapping(int banked, int run)
    {
        using var level = new ScreensLevel(ads: "nofill", stars: banked);
        level.Manager.currentStarsCollected = run;
        level.Kill();
        Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 1.5));
        level.RunSeconds(3);
        Assert.Equal((int)Math.Min((long)banked + run, int.MaxValue), level.Stars);
        Assert.True(level.Stars >= banked);
        // the screen's count-up ends on the banked total too
        Assert.Equal(level.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Manager.TotalstarsText!.text);
    }
}
