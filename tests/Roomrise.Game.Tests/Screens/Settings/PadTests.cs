
/*
 * Plays short scripted games in which a pad comes or goes, and checks the notice line, the pause
 * state and the rumble toggle. Each pad test queues an edit of an input frame with Enqueue and
 * then runs frames, because the edit has no effect until a frame takes it in. The notice and the
 * pause are checked apart, since the line runs out on its own while the pause lasts until Resume
 * is clicked.
 */
namespace Roomrise.Game.Tests.Screens.Settings;

/// <summary>Gamepads plugged in and out: a short line over every screen, and a run paused when one goes.</summary>
public sealed class PadTests
{
    /// <summary>
    /// Written before the game starts. With the tutorial marked as done, PLAY leads into a normal
    /// run.
    /// </summary>
    private static void Returning(ISettingsStore s)
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    /// <summary>
    /// Null both when there is no notice object and when it shows nothing, so Assert.Null accepts
    /// either.
    /// </summary>
    private static string? Notice => PadNotice.Instance?.Shown;

    [Fact]
    public void A_pad_plugged_in_shows_a_line_for_a_while_over_every_screen()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        Assert.Null(Notice);
        road.Enqueue(f => { f.PadConnected = true; f.PadsConnected = 1; });
        road.Run();
        Assert.Equal(PadNotice.Connected, Notice);
        Assert.Equal(PadNotice.Connected, road.Shown(PadNotice.LabelName)!.GetComponent<Text>()!.text);
        // it takes no tap (PLAY still works) and stays over the level that follows
        road.Click(MenuScene.PlayButtonName);
        Assert.Equal(GameScenes.Level, road.Scene);
        // Stops 0.3 seconds short of the full time, which leaves room for the frames the click has
        // already used. The 0.4 seconds that follow end at least 0.1 past it.
        road.RunSeconds(PadNotice.ShownSeconds - 0.3);
        Assert.Equal(PadNotice.Connected, Notice);
        road.RunSeconds(0.4);
        Assert.Null(Notice);
        // One line in the log although the scene changed while the notice was up: entering the
        // level must not announce the pad again.
        Assert.Single(road.Engine.DevLog.Lines, l => l == "[info] " + PadNotice.Connected);
    }

    [Fact]
    public void A_pad_unplugged_during_a_run_pauses_it_and_says_so_over_the_pause_screen()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        road.Click(MenuScene.PlayButtonName);
        road.Run(30);
        // Rules out an earlier pause, so the one found below comes from the unplugging.
        Assert.False(road.Engine.Paused);
        road.Enqueue(f => f.PadDisconnected = true);
        road.Run(2);
        // The pause is held under the pause menu's own reason, which is why the Resume button can
        // lift it further down.
        Assert.True(road.Engine.IsPausedFor(PauseMenu.Reason));
        Assert.NotNull(road.Shown(PauseScreen.PanelName));
        Assert.Equal(PadNotice.Disconnected, Notice);
        // the line goes on its own while the game stays paused
        road.RunSeconds(PadNotice.ShownSeconds + 0.2);
        Assert.Null(Notice);
        Assert.True(road.Engine.IsPausedFor(PauseMenu.Reason));
        road.Click(PauseScreen.ResumeButtonName);
        Assert.False(road.Engine.Paused);
    }

    [Fact]
    public void A_pad_unplugged_in_the_menu_or_on_the_game_over_screen_pauses_nothing()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        road.Enqueue(f => f.PadDisconnected = true);
        road.Run(2);
        Assert.False(road.Engine.Paused);
        Assert.Equal(PadNotice.Disconnected, Notice);
        road.Click(MenuScene.PlayButtonName);
        road.KillPlayer();
        Assert.True(road.RunUntil(() => road.GameOverShown, 5));
        road.Enqueue(f => f.PadDisconnected = true);
        road.Run(2);
        // Asks for the pause menu's reason only, unlike the check in the menu above, so a pause
        // held for another reason does not fail here.
        Assert.False(road.Engine.IsPausedFor(PauseMenu.Reason));
    }

    [Fact]
    public void The_vibration_toggle_reads_pad_rumble_and_keeps_its_key()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        road.Click(MenuScene.SettingsButtonName);
        Assert.Equal("PAD RUMBLE", road.Shown(MenuScene.VibrationToggleName + "Caption")!.GetComponent<Text>()!.text);
        road.Click(MenuScene.VibrationToggleName);
        Assert.Equal(1, road.Int(PlayerPrefsConstants.VIBRATION_TOGGLE));
    }
}
