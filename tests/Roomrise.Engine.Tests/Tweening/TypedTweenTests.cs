/*
 * Checks the typed tweens, made with Tween.To or the DO... shortcuts, by stepping an engine a
 * counted number of frames and reading back the variable or widget they write. The counts rest on
 * 60 frames to a second, so a one-second tween is half done after Run(30) and ends on frame 60.
 * Nothing moves between calls to Run, so values set or tweens paused there take effect from the
 * next frame. Tween and Time are used as statics, and each test starts its own engine and disposes
 * it.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Tweening;

public class TypedTweenTests
{
    /// <summary>
    /// The scene builds nothing, so the only tweens running are those the test makes itself.
    /// </summary>
    private static GameEngine Empty() => EngineFixture.Start(() => { });

    [Fact]
    public void A_tween_eases_out_quad_by_default_lands_exactly_and_completes_once()
    {
        using var engine = Empty();
        float v = 10;
        int completed = 0;
        // The setter writes the same local the getter reads, so the test sees each step the tween
        // takes without needing a widget.
        var t = Tween.To(() => v, x => v = x, 20, 1f).OnComplete(() => completed++);
        Assert.Equal(EaseType.easeOutQuad, t.ease);
        engine.Run(30);
        Assert.Equal(17.5f, v, 3); // out-quad at half time: three quarters of the way
        // This makes 59 frames, one short of the full second, so completion a frame early would
        // show here.
        engine.Run(29);
        Assert.Equal(0, completed);
        engine.Run(1);
        Assert.Equal(20f, v);
        Assert.Equal(1, completed);
        Assert.False(t.isActive);
        // Moving the variable away from the end value exposes a late write: a tween still running
        // would put 20 back.
        v = 0;
        engine.Run(30);
        Assert.Equal(0f, v); // an ended tween writes nothing more
        Assert.Equal(1, completed);
        t.Kill(complete: true); // nor completes again
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The expected value is frames / 60 * timeScale: 30 frames at scale 0.5 are 0.25 s of a
    /// one-second tween, hence 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 0.5f)]
    [InlineData(0.5f, 30, 0.25f)]
    [InlineData(0f, 30, 0f)]
    public void Tweens_run_in_scaled_time(float timeScale, int frames, float expected)
    {
        using var engine = Empty();
        float v = 0;
        // Linear easing makes the value equal to the share of time elapsed, so it can be compared
        // with scaled time directly.
        Tween.To(() => v, x => v = x, 1, 1f).SetEase(EaseType.linear);
        Time.timeScale = timeScale;
        engine.Run(frames);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_completes_even_after_resume_all()
    {
        using var engine = Empty();
        Image ring = null!;
        using var scene = engine;
        var canvas = CreateCanvas("Revive");
        ring = CreateImage("ReviveTimerImage", canvas.transform, Center, Vector2.Zero, new Vector2(200, 200), Color.white);
        bool timeUp = false;
        var countdown = ring.DOFillAmount(0, 3f).OnComplete(() => timeUp = true);
        // 90 frames are 1.5 s of the 3 s countdown. The range check below only makes sure that the
        // ring is part way, so that a later change in either direction would be seen.
        engine.Run(90);
        float left = ring.fillAmount;
        Assert.InRange(left, 0.01f, 0.99f);

        // The order matters: the tween is killed while paused, and PlayAll must not bring it back
        // along with the tweens it resumes.
        Tween.PauseAll();
        countdown.Kill();
        Tween.PlayAll();
        // 300 frames are 5 s, well past the 1.5 s the countdown had left, so a revived tween would
        // have completed by now.
        engine.Run(300);
        Assert.False(timeUp);
        Assert.Equal(left, ring.fillAmount);
        Assert.False(countdown.isActive);
    }

    [Fact]
    public void Pause_all_holds_every_typed_tween_and_resume_all_lets_them_go_on()
    {
        using var engine = Empty();
        float a = 0, b = 0, c = 0;
        var ta = Tween.To(() => a, x => a = x, 1, 1f).SetEase(EaseType.linear);
        Tween.To(() => b, x => b = x, 1, 1f).SetEase(EaseType.linear);
        var held = new GameObject("Held");
        // This runs beside the two typed tweens with the same length and easing, so any difference
        // in c comes from the pause alone.
        TableTween.ValueTo(held, TableTween.Hash("from", 0f, "to", 1f, "time", 1f, "easetype", "linear",
            "onupdate", (Action<float>)(x => c = x)));
        engine.Run(15);
        // PauseAll returns how many tweens it paused: the two typed ones, without the
        // table-configured one.
        Assert.Equal(2, Tween.PauseAll());
        Assert.True(ta.isPaused);
        // During these 30 frames a and b stay at 15/60 = 0.25, while c goes on to 45/60 = 0.75.
        engine.Run(30);
        Assert.Equal(0.25f, a, 3);
        Assert.Equal(0.25f, b, 3);
        Assert.Equal(0.75f, c, 3); // the table-configured library is not the one paused
        Assert.Equal(2, Tween.PlayAll());
        // 15 frames before the pause and 45 after it make the full 60. The held frames must not
        // count, or the tweens would have jumped ahead.
        engine.Run(45);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void The_star_count_up_counts_whole_numbers_to_both_ends_in_one_second()
    {
        using var engine = Empty();
        int total = 120, plus = 7;
        var seenTotals = new List<int>();
        // The int getter and setter make this a whole-number tween. Every write is recorded,
        // repeats included, so the checks below can look at the whole path and not just its end.
        var up = Tween.To(() => total, x => { total = x; seenTotals.Add(x); }, 127, 1f);
        Tween.To(() => plus, x => plus = x, 0, 1f);
        engine.Run(59);
        Assert.True(up.isActive);
        engine.Run(1);
        Assert.False(up.isActive);
        Assert.Equal((127, 0), (total, plus));
        Assert.Equal(seenTotals.OrderBy(x => x), seenTotals); // never counts back
        // Distinct keeps the order of first appearance, so this demands every number from 120 to
        // 127 with none skipped. Out-quad is fastest at the start, where one frame covers about 7
        // * 0.033 = 0.23, too little to jump over a number.
        Assert.Equal(Enumerable.Range(120, 8), seenTotals.Distinct());
    }

    [Theory]
    [InlineData(1f, 3, 7f)]   // the score pulse
    [InlineData(2f, 10, 1f)]
    [InlineData(1f, 1, 0f)]
    public void A_punch_kicks_the_scale_and_returns_exactly_to_rest(float rest, int vibrato, float elasticity)
    {
        using var engine = Empty();
        var label = new GameObject("ScoreText").transform;
        label.localScale = new Vector3(rest, rest, 1);
        var punch = label.DOPunchScale(new Vector3(1.1f, 1.1f, 1.1f), 0.33f, vibrato, elasticity);
        float most = 0, least = float.MaxValue;
        // 0.33 s is 19.8 frames, so these 19 all fall inside the punch. The scale is sampled after
        // each one because the peak lies somewhere between the ends.
        for (int i = 0; i < 19; i++)
        {
            engine.Run(1);
            most = MathF.Max(most, label.localScale.X);
            least = MathF.Min(least, label.localScale.X);
        }
        Assert.True(most > rest + 0.5f, $"the kick reached only {most}");
        if (elasticity == 0) Assert.True(least >= rest - 1e-5f); // without elasticity it never swings below rest
        // Frame 20 passes the 19.8 that the punch lasts, and the second frame is slack. The scale
        // is then compared without tolerance, so any leftover of the swing fails the test.
        engine.Run(2);
        Assert.False(punch.isActive);
        Assert.Equal(new Vector3(rest, rest, 1f), label.localScale);
    }

    [Fact]
    public void The_bar_rests_on_its_maximum_and_goes_on_when_the_maximum_is_raised()
    {
        using var engine = Empty();
        var canvas = CreateCanvas("GameOver");
        var bar = CreateSlider("XpBar", canvas.transform, Center, Vector2.Zero, new Vector2(800, 40), Color.gray, Color.green, 0, 100, 80, interactable: false);
        int levels = 0;
        var levelled = new List<float>();
        // The target lies beyond the maximum of 100. The slider holds the value at its maximum
        // while the tween runs on, and the bar moves again once the range is raised.
        bar.DOValue(230, 1.5f);
        // The tween takes 90 frames; the other 30 show that the bar stays at 230 afterwards.
        for (int frame = 0; frame < 120; frame++)
        {
            engine.Run(1);
            Assert.InRange(bar.value, bar.minValue, bar.maxValue);
            // Exact equality works because the bar is held at the maximum itself: it stops on 100,
            // then on 200, and 230 lies inside the third span. The limit of 5 keeps a faulty bar
            // from levelling on every frame.
            if (bar.value == bar.maxValue && levels < 5)
            {
                // what the level-up does: the next span starts where the bar stands
                levels++;
                levelled.Add(bar.value);
                bar.minValue = levels * 100;
                bar.maxValue = levels * 100 + 100;
            }
        }
        Assert.Equal(new[] { 100f, 200f }, levelled);
        Assert.Equal(230f, bar.value);
        Assert.Equal((200f, 300f), (bar.minValue, bar.maxValue));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_dies_quietly()
    {
        using var engine = Empty();
        var t = new GameObject("Gone").transform;
        int completed = 0;
        var tween = t.DOScale(3f, 1f).OnComplete(() => completed++);
        var paused = new GameObject("Also gone").transform.DOScale(2f, 1f);
        paused.Pause();
        engine.Run(10);
        EngineObject.Destroy(t.gameObject);
        // The tween's target is the Transform it scales, which leads back to the object to
        // destroy.
        EngineObject.Destroy(((Transform)paused.target!).gameObject);
        engine.Run(100);
        Assert.False(tween.isActive);
        Assert.False(paused.isActive); // paused or not, it goes with its object
        Assert.Equal(0, completed);
        // The system must also let go of dead tweens, not merely mark them inactive.
        Assert.Equal(0, engine.GetSystem<TweenSystem>().Count);
    }

    [Fact]
    public void Completion_may_start_the_next_tween_and_kill_all_stops_everything()
    {
        using var engine = Empty();
        float v = 0;
        var order = new List<string>();
        Tween.To(() => v, x => v = x, 1, 0.5f).OnComplete(() =>
        {
            order.Add("first");
            Tween.To(() => v, x => v = x, 0, 0.5f).OnComplete(() => order.Add("second"));
        });
        // The first tween ends on frame 30 and its callback makes the second, so tweens can be
        // added while the system is updating them.
        engine.Run(31);
        Assert.Equal(new[] { "first" }, order);
        Assert.True(v < 1f); // the second one advanced in the frame it was made
        engine.Run(30);
        Assert.Equal(new[] { "first", "second" }, order);

        Tween.To(() => v, x => v = x, 5, 1f).OnComplete(() => order.Add("third"));
        // The count of 1 is the third tween alone; the two that completed are no longer held.
        Assert.Equal(1, Tween.KillAll());
        engine.Run(90);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_failing_tween_is_stopped_and_logged_and_the_others_go_on()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("Test", () => { });
        engine.LoadSceneNow(0);
        float v = 0;
        bool done = false;
        // The getter works and the setter throws, so the failure comes when the tween writes its
        // value during a frame.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1, 1f);
        Tween.To(() => v, x => v = x, 1, 0.5f).OnComplete(() => done = true);
        engine.Run(30);
        Assert.True(done);
        Assert.False(bad.isActive);
        // Exactly one line is expected after 30 frames: a tween that was logged but not stopped
        // would fail again on each frame.
        Assert.Single(engine.DevLog.Lines, l => l.Contains("[error]") && l.Contains("gone"));
    }
}
