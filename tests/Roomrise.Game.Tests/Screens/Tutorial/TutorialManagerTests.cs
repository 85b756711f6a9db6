
/*
 * Checks the tutorial's course from its first window to the stored finish, by running the level
 * frame by frame and reading the state that results. Each test builds its own TutorialCorridor,
 * steps it through t.Level, gets past windows with Close or Follow, then looks at such things as
 * the time scale, the character, the static PlayerScript.JumpAvoid and the events. Window numbers
 * start at 1, so Windows.Skip(1) means window 2 and up. A frame lasts 1/60 s, so window 1's freeze
 * delay of 0.2 s is 12 frames.
 */
namespace Roomrise.Game.Tests.Screens.Tutorial;

public sealed class TutorialManagerTests
{
    [Fact]
    public void A_fresh_start_shows_window_1_ignores_taps_and_freezes_under_it_after_a_fifth_of_a_second()
    {
        using var t = new TutorialCorridor();
        t.Level.Run();
        Assert.True(t.Manager.TutorialPanel!.activeSelf);
        Assert.True(t.Shown(1));
        Assert.All(t.Windows.Skip(1), w => Assert.False(w.activeSelf));
        Assert.True(PlayerScript.JumpAvoid);
        Assert.True(t.Rooms.activeSelf);
        Assert.False(t.Spawner.enabled);
        Assert.Equal(1f, t.TimeScale);

        // 0.3 s is 18 frames, past the 12 of the delay; the check above, after a single frame,
        // shows that the freeze does not come at once.
        t.Level.RunSeconds(0.3);
        Assert.Equal(0f, t.TimeScale);
        var where = t.Player.transform.position;
        t.Level.RunSeconds(2);
        Assert.Equal(where, t.Player.transform.position);
        Assert.True(t.Shown(1));
        // Assert.Subset wants the second set inside the first: a close button whose name is
        // missing from the autoplay's names fails here.
        Assert.Subset(AutoplayButtons.Of(Engine()).Names.ToHashSet(), TutorialScreens.CloseButtonNames.ToHashSet());
        Assert.Equal(new[] { "start Tutorial" }, t.Events(1));

        static GameEngine Engine() => GameEngine.Current;
    }

    [Theory]
    [InlineData(3)]   // before the freeze: it must never come
    [InlineData(40)]  // after it
    public void Closing_window_1_lets_the_game_run_on_for_good(int frame)
    {
        using var t = new TutorialCorridor();
        // Case 3 has run 2 frames (0.03 s) when the window closes, so the pause is still pending;
        // case 40 has run 39 (0.65 s), so it is already in force.
        t.Level.Run(frame - 1);
        t.Close(1);
        Assert.False(t.Shown(1));
        Assert.False(t.Manager.IsInvoking(nameof(TutorialManager.PauseDelayer)));
        var where = t.Player.transform.position.X;
        // In case 3 these 20 frames reach past the 12th, where a pause left pending would strike.
        // Checking inside the loop catches a freeze in whichever frame it comes.
        for (int i = 0; i < 20; i++)
        {
            t.Level.Run();
            Assert.Equal(1f, t.TimeScale);
        }
        Assert.True(t.Player.transform.position.X > where + 0.3f, "the character should run on");
        Assert.Equal(0, t.Input.Missed);
    }

    [Fact]
    public void Each_zone_opens_its_window_in_order_and_the_game_stays_frozen_until_it_is_closed()
    {
        using var t = new TutorialCorridor();
        for (int w = 1; w <= 4; w++)
        {
            Assert.True(t.RunUntilShown(w), $"window {w} never showed");
            Assert.Equal(1, t.Windows.Count(x => x.activeInHierarchy));
            t.Level.Run(w == 1 ? 15 : 2); // window 1 freezes the game a fifth of a second late
            Assert.Equal(0f, t.TimeScale);
            var where = t.Player.transform.position;
            t.Level.RunSeconds(1);
            Assert.Equal(where, t.Player.transform.position);
            t.Close(w);
            Assert.False(t.Shown(w));
            Assert.Equal(1f, t.TimeScale);
        }
        // Window 5 is only seen to open: going through it rebuilds the level, which the test of
        // finishing covers.
        Assert.True(t.RunUntilShown(5));
        Assert.Equal(0, t.Input.Missed);
    }

    /// <summary>
    /// Window 1 opens at the start without a zone, so the first prompt belongs to window 2, and the
    /// numbers stay one apart.
    /// </summary>
    public static TheoryData<string, int> Zones => new()
    {
        { nameof(TutorialManager.ShowFirstPrompt), 2 },
        { nameof(TutorialManager.ShowSecondPrompt), 3 },
        { nameof(TutorialManager.ShowThirdPrompt), 4 },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_zone_reported_twice_opens_its_window_once(string show, int window)
    {
        using var t = new TutorialCorridor();
        t.Follow(1);
        // GetMethod with only a name finds public methods and throws if the name is overloaded, so
        // the prompts must stay public and single.
        var method = typeof(TutorialManager).GetMethod(show)!;
        // two reports at once (one a collider), then one more after the window was closed
        method.Invoke(t.Manager, null);
        method.Invoke(t.Manager, null);
        Assert.True(t.Shown(window));
        // No frame has run since the calls, so a zone must freeze the game within the call itself,
        // unlike window 1.
        Assert.Equal(0f, t.TimeScale);
        t.Close(window);
        method.Invoke(t.Manager, null);
        t.Level.Run();
        Assert.False(t.Shown(window));
        Assert.Equal(1f, t.TimeScale);
    }

    [Fact]
    public void Taps_do_nothing_until_window_3_and_request_a_jump_from_then_on()
    {
        using var t = new TutorialCorridor();
        int particles = 0;
        t.Player.DoubleJumpParticles = new Template("Puff", _ => particles++);
        for (int frame = 0; frame < 600 && !t.Shown(3); frame++)
        {
            // Waiting until frame 20 has passed lets taps fall on window 1 both before and after
            // its freeze.
            if (t.Shown(1) && frame > 20) t.Close(1);
            else if (t.Shown(2) && frame > 20) t.Close(2);
            t.Input.TapOn(t.Level.FrameCount + 1);
            t.Level.Run();
            if (t.Shown(3)) break; // its zone came in this frame's step, before this frame's tap
            Assert.False(t.Player.JumpFixed);
            Assert.Equal((0, 2), (t.Player.jumpfix2, t.Player.JumpIndex));
            Assert.True(Math.Abs(t.Player.rb!.velocity.Y) < 0.5f, "the character must stay on the floor");
        }
        // The loop also ends after 600 frames (10 s), so this tells reaching window 3 from running
        // out of time.
        Assert.True(t.Shown(3));
        Assert.Equal(0, particles);
        Assert.False(PlayerScript.JumpAvoid);
        t.Level.TapNext();
        t.Level.Run();
        Assert.True(t.Player.JumpFixed);
    }

    [Fact]
    public void Finishing_stores_it_and_every_later_level_start_is_a_normal_run()
    {
        using var t = new TutorialCorridor();
        t.Follow(5);
        Assert.Equal(2, t.Builds);
        Assert.Equal(1, t.Level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE));
        for (int start = 0; start < 2; start++)
        {
            // Half a second is longer than window 1's delay, so a tutorial wrongly started again
            // would have frozen the game by now.
            t.Level.Run(30);
            Assert.Equal(1f, t.TimeScale);
            Assert.False(t.Manager.TutorialPanel!.activeSelf);
            Assert.False(t.Rooms.activeSelf);
            Assert.False(PlayerScript.JumpAvoid);
            Assert.True(t.Spawner.enabled);
            Assert.True(t.Spawner.totalRooms > 0, "the spawner should build rooms");
            Assert.Same(t.Manager, TutorialManager.Instance);
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
            t.Level.Run();
        }
        // Two builds up to the finish and one reload in each of the two passes make 4, while the
        // events stay at two: a normal run reports no tutorial start.
        Assert.Equal(4, t.Builds);
        Assert.Equal(new[] { "start Tutorial", "complete Tutorial 1" }, t.Events(2));
    }

    [Fact]
    public void A_death_restarts_the_tutorial_after_0_8_s_with_one_fail_and_one_new_start()
    {
        using var t = new TutorialCorridor(spikeAt: 0.6f);
        t.Follow(2);
        Assert.True(t.Level.RunUntil(() => !t.Player.gameObject.activeSelf, 120));
        // The checks at 0.7 s and 0.9 s enclose the 0.8 s delay: still one build at the first, two
        // at the second.
        t.Level.RunSeconds(0.7);
        Assert.Equal(1, t.Builds);
        t.Level.RunSeconds(0.2);
        Assert.Equal(2, t.Builds);
        t.Level.Run();
        Assert.True(t.Shown(1));
        Assert.True(PlayerScript.JumpAvoid);
        Assert.Equal(0, t.Level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE));
        // The extra second gives a second fail or start time to turn up before the exact list is
        // compared.
        t.Level.RunSeconds(1);
        Assert.Equal(new[] { "start Tutorial", "fail Tutorial 0", "start Tutorial" }, t.Events(3));
    }
}
