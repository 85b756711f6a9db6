
/*
 * Plays the real level to the end of a run and checks what comes after: the reported run events,
 * the ways out of the game-over screen, tapping ahead through its stages, the revive offer's
 * countdown and the star row's layout. Each test builds its own ScreensLevel, ends the run with
 * Kill and then runs frames until the screen it needs is up. The ads argument picks the road: with
 * "fill" a death leads to the revive offer, with "nofill" straight to the game-over screen.
 */
namespace Roomrise.Game.Tests.Screens;

public sealed class GameOverScreenTests
{
    [Fact]
    public void A_run_reports_its_start_and_its_end_named_after_the_palette_with_the_score_and_a_restart_starts_the_next()
    {
        using var level = new ScreensLevel(ads: "nofill", palette: 3);
        level.Manager.Score = 4;
        level.Kill();
        Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 1));
        // The palette index names the stage, and the score of 4 set by hand above travels only
        // with the end event.
        Assert.Equal(new (string, string, int?)[] { ("start", "Level3", null), ("complete", "Level3", 4) }, level.Progression(atLeast: 2));

        level.Engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 12); // the stage name is read when each event is sent
        Assert.True(level.RunUntil(() => level.Shown(GameOverScreens.RestartButtonName) is not null, maxSeconds: 3));
        // A restart replaces the UIManager, so comparing references tells whether it has happened
        // yet.
        var before = UIManager.Instance;
        level.Press(GameOverScreens.RestartButtonName);
        level.RunSeconds(0.3);
        Assert.Same(before, UIManager.Instance); // the restart waits 0.45 s
        level.RunSeconds(0.3);
        Assert.NotSame(before, UIManager.Instance);
        Assert.False(UIManager.Instance!.GameOverPanel!.activeSelf);
        // Index 2 is the third event, after the first run's start and end; it carries palette 12,
        // set while the game-over screen was up.
        Assert.Equal(("start", "Level12", (int?)null), level.Progression(atLeast: 3)[2]);
    }

    [Theory]
    [InlineData(GameOverScreens.RestartButtonName)]
    [InlineData(GameOverScreens.MenuButtonName)]
    public void Both_buttons_of_the_game_over_screen_lead_to_a_new_run_while_there_is_no_menu(string button)
    {
        using var level = new ScreensLevel(ads: "nofill");
        level.Kill();
        Assert.True(level.RunUntil(() => level.Shown(button) is not null, maxSeconds: 4));
        var before = level.Player;
        level.Press(button);
        level.RunSeconds(0.5);
        // The new player is looked up among the root objects, and Single also fails if the old one
        // was left beside it.
        var player = level.Engine.RootObjects().Single(o => o.GetComponent<PlayerScript>() is not null);
        Assert.NotSame(before.gameObject, player);
        Assert.True(player.activeSelf);
        Assert.False(UIManager.Instance!.GameOverPanel!.activeSelf);
    }

    [Fact]
    public void Two_quick_taps_on_the_screen_reveal_the_counters_then_the_buttons_at_once()
    {
        using var level = new ScreensLevel(ads: "nofill");
        level.Kill();
        Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 1));
        Assert.Null(level.Shown("GameOverCounters"));
        Assert.NotNull(level.Shown("GameOverTitle"));

        // No frames are run between the two presses, so what shows after each comes from the tap
        // and not from the screen's own timing.
        level.Press(GameOverScreens.NextButtonName);
        Assert.NotNull(level.Shown("GameOverCounters"));
        Assert.Null(level.Shown("GameOverButtons"));
        level.Press(GameOverScreens.NextButtonName);
        Assert.NotNull(level.Shown(GameOverScreens.RestartButtonName));
        Assert.Null(level.Shown(GameOverScreens.NextButtonName)); // out of the way of the buttons
        Assert.Equal(2, level.Manager.GameOverNextIndex);
    }

    [Fact]
    public void The_offer_empties_its_ring_over_three_seconds_and_a_revive_stops_it_for_good()
    {
        using var level = new ScreensLevel(ads: "fill");
        level.RunSeconds(1.5);
        level.Kill();
        Assert.True(level.RunUntil(() => level.RevivePanelShown, maxSeconds: 1));
        var ring = level.Ui.ReviveTimerImage!;
        Assert.InRange(ring.fillAmount, 0.95f, 1f); // full, and just begun
        level.RunSeconds(1.5);
        // Half of the three seconds have gone; the wide range asks only that the ring is neither
        // full nor empty.
        Assert.InRange(ring.fillAmount, 0.05f, 0.95f);

        level.Press(GameOverScreens.ReviveButtonName);
        level.RunSeconds(5.5);
        level.Press(AdNetwork.CloseButtonName);
        level.Run(3);
        float left = ring.fillAmount;
        // A ring that had already run out would stay at 0 and make the later comparison pass for
        // nothing.
        Assert.True(left > 0f);
        Tween.PlayAll(); // what the level-up panel's button does: the killed countdown stays dead
        // Four seconds outlast the whole countdown, so one that had resumed would have emptied the
        // ring and ended the run.
        level.RunSeconds(4);
        Assert.Equal(left, ring.fillAmount);
        Assert.False(level.GameOverShown);
        Assert.True(level.Player.gameObject.activeSelf);
        Assert.Equal(0, level.LogCount("Time up"));
    }

    /// <summary>
    /// The last case gains a digit while it counts, 99999 + 250 = 100249, so the row has to make
    /// room as it goes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(128, 3)]
    [InlineData(99999, 250)]
    public void The_star_row_reads_the_total_then_the_runs_stars_apart_and_centred_as_shown(int banked, int run)
    {
        using var level = new ScreensLevel(ads: "nofill", stars: banked);
        level.Manager.currentStarsCollected = run;
        level.Kill();
        Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 1));
        level.Press(GameOverScreens.NextButtonName); // the counters now, and the count-up starts
        var total = level.Manager.TotalstarsText!;
        var plus = level.Manager.starsCollectedText!;
        // Samples fall 0, 0.4, 0.8 and 1.2 s after the tap, and the final texts are read at 1.6 s,
        // when the count must be over.
        for (int step = 0; step < 4; step++)
        {
            var icon = Span(level.Shown("StarIcon")!.GetComponent<RectTransform>()!);
            var a = Span(total.rectTransform!);
            var b = Span(plus.rectTransform!);
            // each text fits its own rectangle, and the rectangles follow each other with room between them
            float perRef = Screen.width / 1080f; // view pixels of one reference pixel
            Assert.True(total.preferredWidth * perRef <= a.right - a.left + 0.5f && plus.preferredWidth * perRef <= b.right - b.left + 0.5f);
            Assert.True(icon.right < a.left && a.right + 5 < b.left, $"\"{total.text}\" and \"{plus.text}\" overlap: {icon} {a} {b}");
            Assert.True(icon.left > 0 && b.right < Screen.width);
            // centred as shown: with the run's stars while they show, on the star and the total once they are counted in
            float right = plus.enabled ? b.right : a.right;
            // Compares the left margin with the right one: in a view 540 wide, a row from 200 to
            // 340 leaves 200 on both sides and gives 0.
            Assert.InRange(icon.left - (Screen.width - right), -2f, 2f);
            level.RunSeconds(0.4);
        }
        Assert.Equal((banked + run).ToString(System.Globalization.CultureInfo.InvariantCulture), total.text);
        Assert.Equal(" + 0", plus.text);
    }

    private static (float left, float right) Span(RectTransform rect)
    {
        // Corners 0 and 2 are opposite ones, lower left and upper right, so their X values are the
        // rectangle's two sides.
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X);
    }
}
