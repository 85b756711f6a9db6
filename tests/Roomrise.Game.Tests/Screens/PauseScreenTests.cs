/*
 * Drives the real level frame by frame and checks when PauseMenu's own pause is set and when the
 * run moves again. The constructor loads the level and runs 30 frames, so each test begins with a
 * moving character, and xUnit builds a new instance per test, so no level is shared. A test sends
 * a key or a click, runs the frames that let it act, then compares positions taken before and
 * after.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Screens;

/// <summary>The pause screen in the real level: what pauses a run, what goes on with it, and what does not.</summary>
public sealed class PauseScreenTests : IDisposable
{
    private readonly Level level = new();

    public PauseScreenTests()
    {
        level.Load(GameScene.Build);
        level.Run(30); // running along the ground floor
    }

    public void Dispose() => level.Dispose();

    private PlayerScript Player => EngineObject.FindObjectOfType<PlayerScript>()!;
    /// <summary>
    /// Reached through the PauseMenu component, not by name, so the panel can be read while it is
    /// inactive.
    /// </summary>
    private GameObject Panel => EngineObject.FindObjectOfType<PauseMenu>()!.Panel!;
    private GameObject? Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true } go ? go : null;
    /// <summary>
    /// Asks about one reason only, so a window-focus pause by itself does not make this true.
    /// </summary>
    private bool Paused => level.Engine.IsPausedFor(PauseMenu.Reason);

    /// <summary>Checks the run stands still for a second (the character, the game clock), a tap included.</summary>
    private void AssertStandsStill()
    {
        var at = Player.transform.position;
        float clock = Time.time;
        // Sent before the 60 frames, so a jump that got through the pause would change the
        // position compared below.
        level.TapNext();
        level.Run(60);
        Assert.Equal(at, Player.transform.position);
        Assert.Equal(clock, Time.time);
        Assert.True(Shown(PauseScreen.PanelName) is not null, "the pause screen should show");
    }

    private void AssertRunsAgain()
    {
        var at = Player.transform.position;
        level.Run(10);
        Assert.False(Paused);
        Assert.Null(Shown(PauseScreen.PanelName));
        Assert.NotEqual(at, Player.transform.position);
    }

    [Theory]
    [InlineData(KeyCode.Escape, KeyCode.Escape)]
    [InlineData(KeyCode.GamepadStart, KeyCode.GamepadStart)]
    [InlineData(KeyCode.Escape, KeyCode.None)]       // RESUME
    [InlineData(KeyCode.GamepadStart, KeyCode.None)]
    public void A_key_pauses_the_run_and_the_same_key_or_resume_goes_on(KeyCode pause, KeyCode resume)
    {
        level.KeyNext(pause);
        level.Run();
        Assert.True(Paused);
        AssertStandsStill();
        Assert.Equal(1f, Time.timeScale); // a pause of its own, not the time scale
        if (resume == KeyCode.None) level.Click(Shown(PauseScreen.ResumeButtonName)!);
        else level.KeyNext(resume);
        level.Run(2);
        AssertRunsAgain();
        // One press must act once: a second line here would mean the same key was handled again in
        // a later frame.
        Assert.Equal(1, level.LogCount("run paused"));
        Assert.Equal(1, level.LogCount("run resumed"));
    }

    [Fact]
    public void Losing_the_focus_shows_the_pause_screen_and_the_focus_coming_back_does_not_resume()
    {
        level.Engine.SetPaused(GameEngine.WindowFocusPause, true);
        level.Run();
        Assert.True(Paused);
        // The focus is given back before the check, so only the pause screen's own pause can still
        // hold the run.
        level.Engine.SetPaused(GameEngine.WindowFocusPause, false);
        AssertStandsStill();
        level.Click(Shown(PauseScreen.ResumeButtonName)!);
        level.Run(2);
        AssertRunsAgain();
    }

    [Fact]
    public void The_tutorial_freeze_is_kept_through_a_pause()
    {
        level.Engine.Options.DevelopmentKeys = true;
        level.KeyNext(KeyCode.J); // the development freeze (--dev): the time scale, as the tutorial's windows use
        level.Run();
        Assert.Equal(0f, Time.timeScale);
        level.KeyNext(KeyCode.Escape);
        level.Run();
        Assert.True(Paused);
        level.KeyNext(KeyCode.Escape);
        level.Run(2);
        Assert.False(Paused);
        // The scale was 0 before the pause and must be 0 after it; a resume that set it to 1 would
        // break the freeze.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void An_ended_run_is_not_paused_by_a_key_nor_by_losing_the_focus()
    {
        var player = Player;
        player.gameObject.SetActive(false);
        player.GameOverdelayer();
        level.Run();
        level.KeyNext(KeyCode.Escape);
        level.Run();
        Assert.False(Paused);
        level.Engine.SetPaused(GameEngine.WindowFocusPause, true);
        level.Run();
        Assert.False(Paused);
        Assert.False(Panel.activeSelf);
    }

    [Fact]
    public void Menu_leaves_the_paused_run_for_a_new_one()
    {
        var before = GameManager.Instance;
        level.KeyNext(KeyCode.Escape);
        level.Run();
        level.Click(Shown(PauseScreen.MenuButtonName)!);
        level.Run(3);
        Assert.NotSame(before, GameManager.Instance);
        Assert.True(GameManager.Instance.IsAlive());
        // Wider than Paused: no reason at all may be left set, or the new run would start frozen.
        Assert.False(level.Engine.Paused);
        Assert.Null(Shown(PauseScreen.PanelName));
        var at = Player.transform.position;
        level.Run(10);
        Assert.NotEqual(at, Player.transform.position);
    }
}
