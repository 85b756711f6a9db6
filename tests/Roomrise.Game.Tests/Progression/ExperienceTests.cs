using System.Globalization;

namespace Roomrise.Game.Tests.Progression;

/// <summary>The experience bar of the game-over screen, run by the real level: a death, the screen, the rise.</summary>
public sealed class ExperienceTests
{
    private static void Preset(ISettingsStore s, int level, float xp)
    {
        s.SetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL, level);
        s.SetInt(PlayerPrefsConstants.MIN_XP, level * 100);
        s.SetInt(PlayerPrefsConstants.MAX_XP, level * 100 + 100);
        s.SetFloat(PlayerPrefsConstants.XP, xp);
    }

    /// <summary>Dies with that score and those stars (no video: straight to the game-over screen).</summary>
    private static ScreensLevel EndRun(int level, float xp, int score, int stars)
    {
        var run = new ScreensLevel(ads: "nofill", preset: s => Preset(s, level, xp));
        run.Manager.Score = score;
        run.Manager.currentStarsCollected = stars;
        run.Kill();
        Assert.True(run.RunUntil(() => run.GameOverShown, maxSeconds: 1.5));
        return run;
    }

    private static float StoredXp(ScreensLevel l) => l.Engine.Settings.GetFloat(PlayerPrefsConstants.XP);
    private static int Stored(ScreensLevel l, string key) => l.Engine.Settings.GetInt(key);

    [Theory]
    // level, score, stars, the gain worked out by hand from the rates of the level's band
    [InlineData(0, 10, 3, 61.0)]
    [InlineData(1, 10, 3, 20.7)]
    [InlineData(12, 10, 3, 3.1846)]
    [InlineData(13, 10, 3, 2.2071)]
    [InlineData(40, 37, 0, 2.4366)]
    [InlineData(5, 0, 0, 0.0)]
    public void A_run_adds_its_experience_at_once_when_the_screen_shows(int level, int score, int stars, double byHand)
    {
        float before = level * 100 + 10;
        using var run = EndRun(level, before, score, stars);
        run.Run();
        float stored = StoredXp(run);
        Assert.InRange(stored - before, byHand - 1e-3, byHand + 1e-3);
        // in 32-bit floats, each term (rate / (level + 1)) x count, the two then added
        float d = level + 1;
        (float perPoint, float perStar) = level == 0 ? (5.5f, 2f) : level <= 12 ? (3.6f, 1.8f) : (2.7f, 1.3f);
        float a = perPoint / d * score, b = perStar / d * stars;
        Assert.Equal(before + (a + b), stored);
        Assert.Equal(a + b, run.Xp.XpGained);
        Assert.Equal(1, run.LogCount((a + b).ToString(CultureInfo.InvariantCulture)));

        run.RunSeconds(4); // added once
        Assert.Equal(before + (a + b), StoredXp(run));
        Assert.Equal(level, Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL));
        Assert.Equal(0, run.LogCount("level up"));
    }

    [Fact]
    public void A_fresh_install_shows_level_0_on_a_bar_from_0_to_100()
    {
        using var run = new ScreensLevel(ads: "nofill");
        var bar = run.Xp.XpBar!;
        Assert.Equal((0f, 100f, 0f), (bar.minValue, bar.maxValue, bar.value));
        Assert.Equal(100, Stored(run, PlayerPrefsConstants.MAX_XP));
        Assert.Equal(("LVL 0", "LVL 1"), (run.Xp.PreLevelText!.text, run.Xp.NextLevelText!.text));
    }

    [Theory]
    // from, by score and stars at level 0, the levels crossed
    [InlineData(80f, 20, 20, 2)]   // 80 + 150 = 230: through 100 and 200
    [InlineData(10f, 10, 3, 0)]    // 71: within the span
    [InlineData(39f, 10, 3, 1)]    // 100 exactly: the bar rests on its maximum, which is a level-up
    [InlineData(95f, 60, 0, 4)]    // 425
    public void The_bar_rises_over_a_second_and_a_half_levelling_up_each_time_it_reaches_its_end(float from, int score, int stars, int levels)
    {
        using var run = EndRun(0, from, score, stars);
        var bar = run.Xp.XpBar!;
        float total = from + XPManager.Gain(0, score, stars);
        float last = bar.value;
        int frames = 0, lastLevel = 0;
        while (frames < 150)
        {
            run.Run();
            frames++;
            int level = Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL);
            Assert.True(bar.value >= last, "the bar went back");
            Assert.InRange(bar.value, bar.minValue, bar.maxValue);
            Assert.InRange(level, lastLevel, lastLevel + 1); // one level a frame at most
            // the span is always the stored level's
            Assert.Equal((level * 100f, level * 100f + 100f), (bar.minValue, bar.maxValue));
            Assert.Equal((level * 100, level * 100 + 100), (Stored(run, PlayerPrefsConstants.MIN_XP), Stored(run, PlayerPrefsConstants.MAX_XP)));
            Assert.Equal(("LVL " + level, "LVL " + (level + 1)), (run.Xp.PreLevelText!.text, run.Xp.NextLevelText!.text));
            if (frames == 45 && total - from > 10) Assert.InRange(bar.value, from + 1, total - 1); // still on its way
            last = bar.value;
            lastLevel = level;
        }
        Assert.Equal(total, bar.value);
        Assert.Equal(levels, lastLevel);
        Assert.Equal(levels, run.LogCount("level up"));
        Assert.Equal((int)(total / 100), lastLevel);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(57, true)]
    public void From_level_21_a_level_up_holds_every_animation_until_its_OK(int level, bool panel)
    {
        float from = level * 100 + 99.95f;
        using var run = EndRun(level, from, score: 40, stars: 10);
        var bar = run.Xp.XpBar!;
        Assert.True(run.RunUntil(() => Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL) == level + 1, maxSeconds: 1.5));
        Assert.Equal(panel, run.Shown(XpBarBuilder.LevelUpPanelName) is not null);
        float held = bar.value;
        run.RunSeconds(1.5);
        if (!panel)
        {
            Assert.True(bar.value > held);
            return;
        }
        // the bar stands still, the panel reads the new level
        Assert.Equal(held, bar.value);
        Assert.Equal("LVL " + (level + 1), run.Shown("LevelUpLevel")!.GetComponent<Text>()!.text);

        run.Press(XpBarBuilder.OkButtonName);
        Assert.Null(run.Shown(XpBarBuilder.LevelUpPanelName));
        run.RunSeconds(1.6);
        Assert.Equal(StoredXp(run), bar.value);
        Assert.Equal(level + 1, Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL));
        Assert.Equal(1, run.LogCount("level up"));
    }

    [Fact]
    public void Leaving_before_the_bar_has_finished_catches_the_level_up_at_the_next_screen()
    {
        using var run = EndRun(0, 95f, score: 10, stars: 3); // 95 + 61 = 156
        run.Run(3); // the bar has barely moved: the level is still 0, the total stored
        Assert.Equal(0, Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL));
        run.Engine.LoadSceneNow(1); // the player left: a new run
        run.Run();
        var bar = run.Xp.XpBar!;
        Assert.Equal((0f, 100f, 100f), (bar.minValue, bar.maxValue, bar.value)); // held at its maximum
        run.Kill();
        Assert.True(run.RunUntil(() => run.GameOverShown, maxSeconds: 1.5));
        run.Run(); // the bar's first frame on the screen
        Assert.Equal(1, Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL));
        run.RunSeconds(2);
        Assert.Equal(1, Stored(run, PlayerPrefsConstants.CURRENT_XP_LEVEL));
        Assert.Equal(StoredXp(run), bar.value);
    }

    [Fact]
    public void The_level_up_card_covers_neither_the_GAME_OVER_title_nor_the_bar()
    {
        using var run = EndRun(21, 2199.9f, score: 40, stars: 10);
        Assert.True(run.RunUntil(() => run.Shown(XpBarBuilder.LevelUpPanelName) is not null, maxSeconds: 1.5));
        run.RunSeconds(1); // the screen's own entrance is over
        var card = Span(run.Shown("LevelUpCard")!);
        var title = Span(run.Shown("GameOverText")!);
        var bar = Span(run.Xp.XpBar!.gameObject);
        // world y grows upwards: the title above the card, the bar below it
        Assert.True(card.top <= title.bottom, $"the card {card} covers the title {title}");
        Assert.True(bar.top <= card.bottom, $"the card {card} covers the bar {bar}");
    }

    private static (float bottom, float top) Span(GameObject go)
    {
        var corners = new System.Numerics.Vector3[4];
        go.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        float a = corners[0].Y, b = corners[2].Y;
        return (Math.Min(a, b), Math.Max(a, b));
    }

    [Fact]
    public void With_dev_key_P_resumes_what_the_level_up_panel_holds_and_key_H_deletes_every_stored_key()
    {
        using var run = EndRun(21, 2199.9f, score: 40, stars: 10);
        run.Engine.Options.DevelopmentKeys = true;
        Assert.True(run.RunUntil(() => run.Shown(XpBarBuilder.LevelUpPanelName) is not null, maxSeconds: 1.5));
        var bar = run.Xp.XpBar!;
        float held = bar.value;
        run.RunSeconds(0.5);
        Assert.Equal(held, bar.value);
        run.Key(KeyCode.P);
        run.RunSeconds(1.6);
        Assert.Equal(StoredXp(run), bar.value);
        Assert.NotNull(run.Shown(XpBarBuilder.LevelUpPanelName)); // P resumes; only OK hides the panel

        Assert.True(run.Engine.Settings.HasKey(PlayerPrefsConstants.STARS));
        run.Key(KeyCode.H);
        foreach (var key in new[] { PlayerPrefsConstants.XP, PlayerPrefsConstants.CURRENT_XP_LEVEL, PlayerPrefsConstants.STARS,
                     PlayerPrefsConstants.TUTORIAL_DONE, PlayerPrefsConstants.HIGH_SCORE })
            Assert.False(run.Engine.Settings.HasKey(key), key);
    }
}
