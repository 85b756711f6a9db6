using System.Numerics;

namespace Roomrise.Game.Tests.Screens;

/// <summary>
/// The game-over screen as a run ends in the real level: the star row centred, the experience bar clear of
/// PLAY AGAIN, the "LEVEL UP" callout beside the bar as it raises the level; and the score's pulse in the running
/// level, inside its band.
/// </summary>
public sealed class GameOverLayoutTests
{
    /// <summary>A rectangle in game-view pixels.</summary>
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public override string ToString() => $"{Min}..{Max}";
    }

    private static Box Of(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Box(new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    /// <summary>Where a one-line label's letters are: its text's width where its alignment puts it, its font size tall, at its scale.</summary>
    private static Box Ink(Text t)
    {
        var r = Of(t.rectTransform!);
        float scale = Canvas.Of(t.gameObject)!.scaleFactor * t.transform.localScale.X;
        float w = t.preferredWidth * scale, h = t.fontSize * scale;
        float left = t.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => r.Min.X,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => r.Max.X - w,
            _ => (r.Min.X + r.Max.X - w) / 2f,
        };
        float mid = (r.Min.Y + r.Max.Y) / 2f;
        return new Box(new Vector2(left, mid - h / 2f), new Vector2(left + w, mid + h / 2f));
    }

    private static Text TextOf(ScreensLevel level, string name) => level.Shown(name)!.GetComponent<Text>()!;

    /// <summary>A run that ends 5 points short of the next level with a score that passes it, with stars to count in.</summary>
    private static ScreensLevel EndNearALevel(bool reducedMotion)
    {
        var level = new ScreensLevel(ads: "nofill", stars: 40, preset: s =>
        {
            s.SetFloat(PlayerPrefsConstants.XP, 95f);
            s.SetInt(PlayerPrefsConstants.MAX_XP, 100);
            s.SetInt(PlayerPrefsConstants.REDUCED_MOTION, reducedMotion ? 1 : 0);
        });
        level.Manager.Score = 4;
        level.Manager.currentStarsCollected = 3;
        level.Kill();
        Assert.True(level.RunUntil(() => level.GameOverShown, maxSeconds: 2));
        return level;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bar_calls_out_a_level_up_beside_itself_with_a_punch_but_under_reduced_motion(bool reducedMotion)
    {
        using var level = EndNearALevel(reducedMotion);
        var callout = level.Xp.LevelUpCallout!;
        Assert.False(callout.gameObject.activeInHierarchy); // not before the bar gets there
        float widest = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            level.Run();
            if (callout.gameObject.activeInHierarchy) widest = MathF.Max(widest, callout.transform.localScale.X);
        }
        Assert.Equal(1, level.Engine.Settings.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL));
        Assert.True(callout.gameObject.activeInHierarchy, "no callout for the level-up");
        Assert.Equal(XpBarBuilder.CalloutText, callout.text);
        if (reducedMotion) Assert.Equal(1f, widest);
        else Assert.True(widest > 1.2f, $"the callout did not punch (widest {widest})");
        Assert.Equal(Vector3.One, callout.transform.localScale); // at rest again

        // beside the bar, clear of it, of both level labels, of the star row and of the buttons
        level.RunSeconds(1);
        var ink = Ink(callout);
        foreach (var other in new[] { Of(level.Shown("XpBarFrame")!.GetComponent<RectTransform>()!), Ink(level.Xp.PreLevelText!), Ink(level.Xp.NextLevelText!),
                     Of(level.Shown("StarIcon")!.GetComponent<RectTransform>()!), Ink(TextOf(level, "TotalStars")), Ink(TextOf(level, "StarsCollected")),
                     Of(level.Shown(GameOverScreens.RestartButtonName)!.GetComponent<RectTransform>()!) })
            Assert.False(ink.Overlaps(other), $"the callout ({ink}) lies over {other}");
        Assert.InRange(ink.Min.X, 0f, Screen.width);
        Assert.InRange(ink.Max.X, 0f, Screen.width);
        // in the palette's colours, like the rest of the screen
        Assert.Equal(PaletteTable.Get(0).ObstacleColor, callout.color);
    }

    [Fact]
    public void The_star_row_is_centred_while_it_counts_and_after_and_the_bar_keeps_clear_of_play_again()
    {
        using var level = EndNearALevel(reducedMotion: false);
        Assert.True(level.RunUntil(() => level.Shown("TotalStars") is not null, maxSeconds: 2));
        level.Run(10);
        float centre = Screen.width / 2f;
        float RowMiddle()
        {
            var star = Of(level.Shown("StarIcon")!.GetComponent<RectTransform>()!);
            var collected = TextOf(level, "StarsCollected");
            var last = collected.enabled ? Ink(collected) : Ink(TextOf(level, "TotalStars"));
            return (star.Min.X + last.Max.X) / 2f;
        }
        Assert.True(TextOf(level, "StarsCollected").enabled); // counting: "40  + 3"
        Assert.InRange(RowMiddle(), centre - 2f, centre + 2f);
        Assert.True(level.RunUntil(() => level.Shown(GameOverScreens.RestartButtonName) is not null, maxSeconds: 3));
        level.Run(10);
        Assert.False(TextOf(level, "StarsCollected").enabled); // counted in: "43" alone
        Assert.Equal("43", TextOf(level, "TotalStars").text);
        Assert.InRange(RowMiddle(), centre - 2f, centre + 2f);

        var bar = Of(level.Shown("XpBarFrame")!.GetComponent<RectTransform>()!);
        var restart = Of(level.Shown(GameOverScreens.RestartButtonName)!.GetComponent<RectTransform>()!);
        float gap = (bar.Min.Y - restart.Max.Y) / Canvas.Of(level.Shown("XpBarFrame")!)!.scaleFactor;
        Assert.True(gap >= 60f, $"the bar is {gap:0} reference pixels above PLAY AGAIN");
        var stars = Of(level.Shown("StarIcon")!.GetComponent<RectTransform>()!);
        Assert.True(stars.Min.Y - bar.Max.Y >= 20f * Canvas.Of(level.Shown("XpBarFrame")!)!.scaleFactor, "the bar crowds the star row");
    }

    [Fact]
    public void The_scores_pulse_stays_inside_its_band()
    {
        using var level = new Level();
        level.Load(GameScene.Build);
        level.Run(2);
        var manager = GameManager.Instance!;
        var band = Of(GameObject.Find("CounterBand")!.GetComponent<RectTransform>()!);
        var score = manager.ScoreText!;
        float widest = 0f;
        for (int pulse = 0; pulse < 2; pulse++)
        {
            manager.Score++;
            manager.scoreIncreased = true; // as a room's gate does
            for (int frame = 0; frame < 30; frame++)
            {
                level.Run();
                var ink = Ink(score);
                widest = MathF.Max(widest, score.transform.localScale.X);
                Assert.True(ink.Min.Y >= band.Min.Y - 0.5f && ink.Max.Y <= band.Max.Y + 0.5f,
                    $"pulse {pulse}, frame {frame}: the score ({ink}, scale {score.transform.localScale.X:0.00}) leaves its band ({band})");
                Assert.True(score.transform.localScale.X > 0.5f, "the score shrank to nothing");
            }
        }
        Assert.True(widest > 1.1f, $"the score did not pulse (widest {widest})");
        Assert.Equal(Vector3.One, score.transform.localScale);
    }
}
